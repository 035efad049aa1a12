using System.Numerics;
using BeetleSummer.Engine;

namespace BeetleSummer.Game;

/// <summary>What both fighters do every frame, and the look of a clash.</summary>
internal static class Fighters
{
    /// <summary>The tag of the arena's floor.</summary>
    public const string FloorTag = "floor";

    /// <summary>The physics turns bodies only in the screen plane; the fighter is set straight again every frame.</summary>
    public static void Upright(SceneObject o)
    {
        if (o.LocalRotation != 0) o.LocalRotation = 0;
    }

    /// <summary>Moves <paramref name="o"/> straight toward <paramref name="target"/> by at most <paramref name="distance"/>, never past it.</summary>
    public static void MoveToward(SceneObject o, SceneObject target, float distance)
    {
        if (distance <= 0) return;
        var from = new Vector2(o.Position.X, o.Position.Y);
        var to = new Vector2(target.Position.X, target.Position.Y);
        var d = to - from;
        var len = d.Length();
        var next = len <= distance || len == 0 ? to : from + d / len * distance;
        o.Position = new Vector3(next, o.Position.Z);
    }

    /// <summary>Turns the picture "btl" toward the other fighter and steps its two-frame walk.</summary>
    public static void Face(Base who, SceneObject o, SceneObject? target, string img)
    {
        if (o.Child("btl") is not { } pic) return;
        if (target is not null && target.Position != pic.Position) who.target向き(pic, target);
        who.切り替え(pic, img);
    }

    /// <summary>The life bar's length follows the share of life left; it is never negative.</summary>
    public static void ShowLife(Base who, SceneObject o, float life, float full, Vector2 lbvec)
    {
        if (o.Child("lifebar") is not { } bar) return;
        var share = full > 0 ? MathF.Max(life / full, 0) : 0;
        bar.LocalScale = new Vector3(share * lbvec.X, lbvec.Y, 0);
    }

    public static void Flash(SceneObject fighter) => fighter.GetComponent<bClash>()?.Hit();

    /// <summary>Shakes the camera for a clash that cost the harder-hit side <paramref name="share"/> of its full life.</summary>
    public static void Shake(World world, float share) => world.Find("Main Camera")?.GetComponent<bShake>()?.Kick(share);

    /// <summary>The share of a full life a blow takes, 0 to 1 (a blow that fells takes all that was left and more).</summary>
    public static float Share(float damage, float full) => full > 0 ? Math.Clamp(damage / full, 0, 1) : 1;
}

/// <summary>The hit flash of a fighter: its picture turns hot and cools back to its own colour.</summary>
public sealed class bClash : Behaviour
{
    public Color flashColor = new(1f, 0.45f, 0.35f, 1f);
    public float duration = 0.25f;
    [NotData] public float left;

    public void Hit() => left = duration;

    protected override void OnUpdate()
    {
        if (Owner.Child("btl")?.GetComponent<SpriteRenderer>() is not { } sr) return;
        if (left <= 0)
        {
            if (sr.color != Color.White) sr.color = Color.White;
            return;
        }
        left = MathF.Max(0, left - World.Time.DeltaTime);
        var t = left / duration;
        sr.color = new Color(1 + (flashColor.r - 1) * t, 1 + (flashColor.g - 1) * t, 1 + (flashColor.b - 1) * t, 1);
    }
}

/// <summary>A short shake of the camera, for the weight of a clash: the harder the blow, the wider the shake.</summary>
public sealed class bShake : Behaviour
{
    /// <summary>World units of the lightest clash's shake.</summary>
    public float strength = 0.08f;

    /// <summary>World units of the shake of a blow that takes a third of a full life or more.</summary>
    public float maxStrength = 0.3f;

    public float duration = 0.25f;
    [NotData] public float left;
    [NotData] public Vector3 rest;
    [NotData] public bool shaking;

    /// <summary>The size of the shake now running (0 when still).</summary>
    [NotData] public float size;

    /// <summary>The shake's size for a blow that takes <paramref name="share"/> of a full life: from
    /// <paramref name="min"/> for a graze up to <paramref name="max"/> for a third of a life or more.</summary>
    public static float SizeFor(float share, float min, float max) => min + (max - min) * Math.Clamp(share * 3f, 0, 1);

    public void Kick(float share)
    {
        if (!shaking)
        {
            rest = Owner.Position;
            size = 0;
        }
        shaking = true;
        left = duration;
        // A light blow during a heavy shake does not calm it.
        size = MathF.Max(size, SizeFor(share, strength, maxStrength));
    }

    protected override void OnUpdate()
    {
        if (!shaking) return;
        left -= World.Time.DeltaTime;
        if (left <= 0)
        {
            Owner.Position = rest;
            shaking = false;
            return;
        }
        // A fixed wobble rather than random numbers, so a shake never changes what the battle draws next.
        var k = size * left / duration;
        var phase = left * 90f;
        // Whole design pixels only: between them the texts of the canvas, which follows the camera, would blur.
        var px = Owner.GetComponent<Camera>() is { orthographicSize: > 0 } cam ? World.ScreenHeight / (2 * cam.orthographicSize) : 100f;
        var x = MathF.Round(MathF.Sin(phase) * k * px) / px;
        var y = MathF.Round(MathF.Cos(phase * 1.3f) * k * px) / px;
        Owner.Position = rest + new Vector3(x, y, 0);
    }
}

/// <summary>An effect that grows and fades away, then removes itself.</summary>
public sealed class bPop : Behaviour
{
    public float life = 0.4f;
    public float fromScale = 0.6f;
    public float toScale = 1.4f;
    [NotData] public float t;

    protected override void OnUpdate()
    {
        t += World.Time.DeltaTime;
        var k = MathF.Min(t / life, 1);
        var s = fromScale + (toScale - fromScale) * k;
        Owner.LocalScale = new Vector3(s, s, 1);
        if (Owner.GetComponent<SpriteRenderer>() is { } sr) sr.color = sr.color with { a = 1 - k };
        if (k >= 1) World.Destroy(Owner);
    }
}

/// <summary>A gentle up-and-down of a pointing hand, so the eye finds it.</summary>
public sealed class bBob : Behaviour
{
    public float height = 10f;
    public float speed = 5f;
    [NotData] public float t;
    [NotData] public float baseY = float.NaN;

    protected override void OnUpdate()
    {
        if (float.IsNaN(baseY)) baseY = Owner.LocalPosition.Y;
        t += World.Time.DeltaTime;
        var p = Owner.LocalPosition;
        Owner.LocalPosition = p with { Y = baseY + MathF.Abs(MathF.Sin(t * speed)) * height };
    }
}

/// <summary>
/// The hit-stop of a clash: for a few frames of game time both fighters hang where they met, then fly apart with the
/// knockback they were given. Counted in game time, so a replay freezes the same frames.
/// </summary>
public sealed class bHitStop : Behaviour
{
    /// <summary>Seconds an ordinary clash holds the fighters.</summary>
    public float duration = 0.1f;

    /// <summary>Seconds a blow that fells holds them.</summary>
    public float felling = 0.18f;

    [NotData] public float left;
    [NotData] public Rigidbody2D? a;
    [NotData] public Rigidbody2D? b;
    [NotData] public Vector2 va;
    [NotData] public Vector2 vb;
    [NotData] public bool holding;

    /// <summary>True while the fighters are held: they neither walk nor animate.</summary>
    public bool Frozen => left > 0;

    /// <summary>Holds the two bodies from the next frame on, keeping the knockback they carry now for afterwards.</summary>
    public void Hit(Rigidbody2D? first, Rigidbody2D? second, bool fells)
    {
        a = first;
        b = second;
        left = MathF.Max(left, fells ? felling : duration);
        holding = false;
    }

    protected override void OnUpdate()
    {
        if (left <= 0) return;
        if (!holding)
        {
            // The knockback was given at the clash, after the physics step; it is kept here and given back later.
            va = a?.velocity ?? Vector2.Zero;
            vb = b?.velocity ?? Vector2.Zero;
            holding = true;
        }
        left -= World.Time.DeltaTime;
        if (left > 0)
        {
            if (a is not null) a.velocity = Vector2.Zero;
            if (b is not null) b.velocity = Vector2.Zero;
            return;
        }
        left = 0;
        holding = false;
        if (a is not null) a.velocity = va;
        if (b is not null) b.velocity = vb;
    }
}

/// <summary>
/// The damage numbers of the clashes: a few labels made once at the start and used in turn, each rising from where
/// the blow landed and fading out, so a fight makes no new objects for its numbers.
/// </summary>
public sealed class bDamageNumbers : Behaviour
{
    /// <summary>Labels kept; the oldest is taken again when all are showing.</summary>
    public int count = 6;

    /// <summary>Seconds a number shows.</summary>
    public float life = 0.9f;

    /// <summary>Design pixels a number rises over its life.</summary>
    public float rise = 80f;

    /// <summary>Design pixels above the point of the blow where a number starts.</summary>
    public float lift = 90f;

    [NotData] public List<bRise> pool = [];
    [NotData] public int next;

    protected override void OnStart() => Fill();

    private void Fill()
    {
        if (pool.Count > 0 || Owner.Children.Count == 0) return;
        var first = Owner.Children[0];
        first.SetActive(false);
        pool.Add(first.GetComponent<bRise>() ?? first.AddComponent<bRise>());
        while (pool.Count < count)
        {
            var copy = World.Instantiate(first, Owner);
            pool.Add(copy.GetComponent<bRise>()!);
        }
    }

    /// <summary>Shows <paramref name="amount"/> rising from the world point <paramref name="at"/>.</summary>
    public bRise? Show(Vector3 at, float amount, Color color)
    {
        Fill();
        if (pool.Count == 0) return null;
        var r = pool[next];
        next = (next + 1) % pool.Count;
        var cam = World.MainCamera;
        var vp = cam is null ? new Vector3(0.5f, 0.5f, 0) : cam.WorldToViewportPoint(at);
        var start = new Vector2(vp.X * World.ScreenWidth, vp.Y * World.ScreenHeight + lift);
        r.Begin(Amount(amount), start, color, life, rise);
        return r;
    }

    /// <summary>The number shown for a blow: whole points, at least 1 for any blow that did harm.</summary>
    public static int Amount(float damage) => damage <= 0 ? 0 : Math.Max(1, (int)MathF.Round(damage));
}

/// <summary>One damage number: pops in, rises and fades, then hides until it is used again.</summary>
public sealed class bRise : Behaviour
{
    [NotData] public int amount;
    [NotData] public float t;
    [NotData] public float life = 0.9f;
    [NotData] public float rise = 80f;
    [NotData] public Vector2 start;
    [NotData] public Color color = Color.White;

    public void Begin(int value, Vector2 from, Color tint, float seconds, float height)
    {
        amount = value;
        start = from;
        color = tint;
        life = MathF.Max(seconds, 0.05f);
        rise = height;
        t = 0;
        if (Owner.GetComponent<Label>() is { } l) l.text = "-" + value.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Owner.SetActive(true);
        Place();
    }

    protected override void OnUpdate()
    {
        t += World.Time.DeltaTime;
        if (t >= life)
        {
            Owner.SetActive(false);
            return;
        }
        Place();
    }

    private void Place()
    {
        var k = Math.Clamp(t / life, 0, 1);
        // Rises fast and slows (ease out); pops in large and settles; fades over the last half.
        var up = 1 - (1 - k) * (1 - k);
        if (Owner.Rect is { } rt) rt.anchoredPosition = start + new Vector2(0, up * rise);
        var pop = k < 0.15f ? 1.5f - 0.5f * (k / 0.15f) : 1f;
        Owner.LocalScale = new Vector3(pop, pop, 1);
        if (Owner.GetComponent<Label>() is { } l) l.color = color with { a = k < 0.5f ? 1 : 1 - (k - 0.5f) * 2 };
    }
}

/// <summary>
/// The life bars at the top of the screen: the player's fighter on the left, the opponent on the right, each under
/// its name; the boss's bar has a title and colours of its own.
/// </summary>
public sealed class bHud : Behaviour
{
    public RectTransform? myFill;
    public RectTransform? enFill;
    public Label? myName;
    public Label? enName;

    /// <summary>The boss's title over its bar, hidden until the boss comes.</summary>
    public SceneObject? bossTag;

    /// <summary>The opponent's bar frame, recoloured for the boss.</summary>
    public Image? enFrame;

    public Color bossFrame = new(0.55f, 0.2f, 0.65f, 1f);
    public Color bossFill = new(1f, 0.55f, 0.85f, 1f);
    public Color bossName = new(1f, 0.85f, 0.3f, 1f);

    [NotData] public float myFull = -1;
    [NotData] public float enFull = -1;
    [NotData] public bBtlControl? me;
    [NotData] public bEnemyControl? foe;
    [NotData] public bool boss;

    public void Names(string mine, string theirs)
    {
        if (myName is not null) myName.text = mine;
        if (enName is not null) enName.text = theirs;
    }

    /// <summary>The opponent's bar becomes the boss's.</summary>
    public void Boss()
    {
        boss = true;
        bossTag?.SetActive(true);
        if (enFrame is not null) enFrame.color = bossFrame;
        if (enFill?.Owner.GetComponent<Image>() is { } fill) fill.color = bossFill;
        if (enName is not null) enName.color = bossName;
    }

    protected override void OnUpdate()
    {
        me ??= World.Find("mybeetle")?.GetComponent<bBtlControl>();
        foe ??= World.Find("enemy")?.GetComponent<bEnemyControl>();
        if (me is not null) Show(myFill, ref myFull, me.Life, me.Lifeb);
        if (foe is not null) Show(enFill, ref enFull, foe.Life, foe.Lifeb);
    }

    /// <summary>The share of life left, shown as the fill's width out of its full width (read once from the scene).</summary>
    private static void Show(RectTransform? fill, ref float full, float life, float lifeb)
    {
        if (fill is null) return;
        if (full < 0) full = fill.sizeDelta.X;
        var share = lifeb > 0 ? Math.Clamp(life / lifeb, 0, 1) : 0;
        var w = full * share;
        if (fill.sizeDelta.X != w) fill.sizeDelta = fill.sizeDelta with { X = w };
        var on = w > 0.5f;
        if (fill.Owner.ActiveSelf != on) fill.Owner.SetActive(on);
    }
}
