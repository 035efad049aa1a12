using System.Numerics;
using BeetleSummer.Engine;

namespace BeetleSummer.Game;

// The feel of a catch: the bug pops and flies to its slot in the strip with a short trail, a popup names it with its
// stars, sparks burst in its rarity's colour, and a rare kind flashes the screen and plays its own fanfare. Every
// piece is made the first time it is needed and reused for every catch after, so a catch makes no new objects once
// the first ones exist; the pieces move by the world's clock alone and draw no random numbers.
public sealed partial class mMain
{
    /// <summary>The fanfare of a rare catch.</summary>
    public AudioClip? audRare;

    // Caught bugs on their way to the strip; a catch takes a free one, or hurries the oldest in.
    private readonly List<mGetFly> _flyers = [];
    private readonly List<mSpark> _sparks = [];
    private const int MostFlyers = 4;

    /// <summary>Sparks of the burst by band: more for the rarer.</summary>
    public static int SparksFor(RarityBand band) => 8 + 4 * (int)band;

    /// <summary>The caught bugs still on their way to the strip.</summary>
    [NotData] public IReadOnlyList<mGetFly> Flyers => _flyers;

    /// <summary>Plays the catch of <paramref name="row"/> from where the bug was: <paramref name="body"/> is its
    /// picture on the tree. Called once the catch is counted (<see cref="GetBeetle"/>), so its slot is the newest.</summary>
    public void PlayCatch(BugInfo row, SceneObject body)
    {
        var index = getBtls.Count - 1;
        var flyer = FreeFlyer();
        var sr = body.GetComponent<SpriteRenderer>();
        var scale = body.LossyScale.X;
        flyer.Launch(this, index, sr?.sprite, body.Position, body.Rotation, scale);
        DrawStrip();

        var screen = ObjectPath.ScreenCentre(World, body);
        var band = RarityFrame.Band(row);
        Burst(screen, band);
        ShowPopup(row, screen);
        if (!RarityFrame.IsRare(row)) return;
        Flash(band);
        audioSource?.PlayOneShot(audRare);
    }

    private mGetFly FreeFlyer()
    {
        foreach (var f in _flyers)
        {
            if (!f.Flying) return f;
        }
        if (_flyers.Count < MostFlyers)
        {
            var made = Copy("Prefab/getfly").GetComponent<mGetFly>() ?? throw new InvalidOperationException("\"Prefab/getfly\" has no mGetFly");
            _flyers.Add(made);
            return made;
        }
        // All busy: the one caught first lands at once and takes the new catch.
        var oldest = _flyers[0];
        foreach (var f in _flyers)
        {
            if (f.CatchIndex < oldest.CatchIndex) oldest = f;
        }
        oldest.Land();
        return oldest;
    }

    /// <summary>True while the bug caught <paramref name="catchIndex"/>-th (from 0) is still on its way.</summary>
    public bool InFlight(int catchIndex)
    {
        foreach (var f in _flyers)
        {
            if (f.Flying && f.CatchIndex == catchIndex) return true;
        }
        return false;
    }

    /// <summary>The strip slot that shows the bug caught <paramref name="catchIndex"/>-th (newest first), or the last
    /// slot for a bug already pushed off the strip; null when the scene has no strip.</summary>
    public SceneObject? SlotOf(int catchIndex)
    {
        if (gBtlImg.Count == 0) return null;
        var a = getBtls.Count - 1 - catchIndex;
        return gBtlImg[Math.Clamp(a, 0, gBtlImg.Count - 1)];
    }

    /// <summary>Redraws the strip newest first: each slot shows its bug in its rarity frame, except a bug still on
    /// its way, whose slot waits for it.</summary>
    private void DrawStrip()
    {
        for (var a = 0; a < gBtlImg.Count; a++)
        {
            var slot = gBtlImg[a];
            var sr = slot.GetComponent<SpriteRenderer>();
            if (a >= getBtls.Count)
            {
                if (sr != null) sr.sprite = null;
                RarityFrame.Clear(slot);
                continue;
            }
            var index = getBtls.Count - 1 - a;
            var caught = getBtls[index];
            if (sr != null)
            {
                sr.sprite = LoadSprite("btls/" + caught.IMG + "_001");
                sr.color = sr.color with { a = InFlight(index) ? 0 : 1 };
            }
            RarityFrame.Apply(this, slot, caught);
        }
    }

    /// <summary>A flyer reached its slot: the slot shows its bug (the pictures are in place since the catch).</summary>
    internal void Landed()
    {
        for (var a = 0; a < gBtlImg.Count && a < getBtls.Count; a++)
        {
            if (gBtlImg[a].GetComponent<SpriteRenderer>() is { } sr) sr.color = sr.color with { a = InFlight(getBtls.Count - 1 - a) ? 0 : 1 };
        }
    }

    private void Burst(Vector2 screen, RarityBand band)
    {
        if (World.Find("Canvas") is not { } canvas) return;
        var n = SparksFor(band);
        while (_sparks.Count < n) _sparks.Add(Copy("Particle/rareSpark", canvas).GetComponent<mSpark>()!);
        var colour = RarityFrame.Colour(band);
        var at = new Vector3(screen.X, World.ScreenHeight - screen.Y, 0);
        for (var i = 0; i < n; i++) _sparks[i].Launch(at, i, n, colour);
    }

    private void ShowPopup(BugInfo row, Vector2 screen)
    {
        var pop = Panel("getpop");
        if (GO(pop, ["getname"])?.GetComponent<Label>() is { } name) name.text = Lan(row.TYPE_NAME, row.TYPE_NAME_EN);
        if (GO(pop, ["getstars"])?.GetComponent<Label>() is { } stars) stars.text = RarityFrame.Stars(row);
        pop.GetComponent<mGetPop>()?.Show(screen);
    }

    private void Flash(RarityBand band)
    {
        if (World.Find("Canvas")?.Child("flash") is not { } flash) return;
        flash.GetComponent<mFlash>()?.Play(band == RarityBand.Rainbow ? new Color(1f, 0.92f, 1f, 1f) : Color.White);
    }
}

/// <summary>A caught bug on its way to the strip ("Prefab/getfly"): it pops (grows, then shrinks back a little),
/// then flies in an arc to its slot, turning upright and shrinking to the slot's size, with a short trail of fading
/// copies behind it. On arrival the slot shows the bug and gives a little bounce.</summary>
public sealed class mGetFly : Behaviour
{
    public float popTime = 0.28f;
    public float flyTime = 0.55f;
    public float bounceTime = 0.18f;

    /// <summary>Which catch this is (from 0), or −1 while it is free.</summary>
    [NotData] public int CatchIndex { get; private set; } = -1;

    /// <summary>True from the catch until the bug has reached its slot.</summary>
    [NotData] public bool Flying => CatchIndex >= 0;

    [NotData] public float Age { get; private set; }

    private const int Ghosts = 4;
    private const int Spacing = 3;   // frames between two copies of the trail
    private readonly Vector3[] _path = new Vector3[Ghosts * Spacing + 1];
    private int _head;
    private int _filled;
    private readonly SceneObject?[] _ghost = new SceneObject?[Ghosts];
    private readonly SpriteRenderer?[] _ghostSr = new SpriteRenderer?[Ghosts];

    private mMain? _main;
    private SpriteRenderer? _sr;
    private Vector3 _from;
    private float _rot0;
    private float _s0;
    private SceneObject? _bouncing;
    private float _bounceAge;
    private Vector3 _slotScale;

    public void Launch(mMain main, int catchIndex, Sprite? sprite, Vector3 at, float rotation, float scale)
    {
        _main = main;
        _sr ??= Owner.GetComponent<SpriteRenderer>();
        for (var i = 0; i < Ghosts; i++)
        {
            _ghost[i] ??= Owner.Child("trail" + (i + 1));
            _ghostSr[i] ??= _ghost[i]?.GetComponent<SpriteRenderer>();
            if (_ghostSr[i] is { } g) g.sprite = sprite;
            _ghost[i]?.SetActive(false);
        }
        if (_sr != null)
        {
            _sr.sprite = sprite;
            _sr.color = Color.White;
        }
        EndBounce();
        CatchIndex = catchIndex;
        Age = 0;
        _from = new Vector3(at.X, at.Y, 0);
        _rot0 = rotation;
        _s0 = scale;
        _head = 0;
        _filled = 0;
        Owner.Position = _from;
        Owner.LocalRotation = rotation;
        Owner.LocalScale = new Vector3(scale, scale, 1);
        Owner.SetActive(true);
    }

    /// <summary>Arrives at once (a newer catch needs this flyer, or the test wants it there).</summary>
    public void Land()
    {
        if (!Flying) return;
        var slot = _main?.SlotOf(CatchIndex);
        CatchIndex = -1;
        foreach (var g in _ghost) g?.SetActive(false);
        if (_sr != null) _sr.color = _sr.color with { a = 0 };
        _main?.Landed();
        EndBounce();
        if (slot == null)
        {
            Owner.SetActive(false);
            return;
        }
        _bouncing = slot;
        _slotScale = slot.LocalScale;
        _bounceAge = 0;
    }

    protected override void OnUpdate()
    {
        var dt = World.Time.DeltaTime;
        if (!Flying)
        {
            Bounce(dt);
            return;
        }
        Age += dt;
        if (Age < popTime)
        {
            // Up to 1.6 times its size in the first half, back to 1.15 in the second.
            var t = Age / popTime;
            var k = t < 0.5f ? 1f + 0.6f * EaseOut(t * 2) : 1.6f - 0.45f * EaseOut((t - 0.5f) * 2);
            Owner.LocalScale = new Vector3(_s0 * k, _s0 * k, 1);
            return;
        }
        var slot = _main?.SlotOf(CatchIndex);
        if (slot == null)
        {
            Land();
            return;
        }
        var f = MathF.Min(1, (Age - popTime) / flyTime);
        var e = f * f * (3 - 2 * f);
        var to = slot.Position;
        var p = Vector3.Lerp(_from, new Vector3(to.X, to.Y, 0), e);
        p.Y += 1.6f * MathF.Sin(MathF.PI * e);   // an arc over the forest floor
        Owner.Position = p;
        Owner.LocalRotation = _rot0 * (1 - e);
        var s = _s0 * 1.15f + (slot.LossyScale.X - _s0 * 1.15f) * e;
        Owner.LocalScale = new Vector3(s, s, 1);
        Trail(p, e);
        if (f >= 1) Land();
    }

    // The trail: copies of the bug where it was a few frames ago, each fainter and smaller than the one before.
    private void Trail(Vector3 p, float e)
    {
        _head = (_head + 1) % _path.Length;
        _path[_head] = p;
        _filled = Math.Min(_filled + 1, _path.Length);
        for (var i = 0; i < Ghosts; i++)
        {
            var g = _ghost[i];
            if (g == null) continue;
            var back = (i + 1) * Spacing;
            if (back >= _filled)
            {
                g.SetActive(false);
                continue;
            }
            g.SetActive(true);
            g.Position = _path[(_head - back + _path.Length) % _path.Length];
            var k = 1f - 0.16f * (i + 1);
            g.LocalScale = new Vector3(k, k, 1);
            if (_ghostSr[i] is { } sr) sr.color = new Color(1, 1, 1, (0.5f - 0.11f * i) * (1 - e * 0.5f));
        }
    }

    private void Bounce(float dt)
    {
        if (_bouncing == null)
        {
            Owner.SetActive(false);
            return;
        }
        _bounceAge += dt;
        var t = _bounceAge / bounceTime;
        if (t >= 1)
        {
            EndBounce();
            Owner.SetActive(false);
            return;
        }
        var k = 1 + 0.3f * MathF.Sin(MathF.PI * t);
        _bouncing.LocalScale = new Vector3(_slotScale.X * k, _slotScale.Y * k, _slotScale.Z);
    }

    private void EndBounce()
    {
        if (_bouncing != null) _bouncing.LocalScale = _slotScale;
        _bouncing = null;
    }

    private static float EaseOut(float t) => 1 - (1 - t) * (1 - t);
}

/// <summary>The popup that names a caught bug ("Canvas/getpop"): it pops in over the place of the catch, rises a
/// little, holds, and fades out; a new catch starts it again.</summary>
public sealed class mGetPop : Behaviour
{
    public float life = 1.6f;
    public float rise = 44f;

    [NotData] public float Age { get; private set; }

    private Vector2 _at;
    private readonly List<Graphic> _graphics = [];
    private readonly List<float> _alpha = [];

    /// <summary>Shows the popup above <paramref name="screen"/> (pixels from the top left), kept inside the view
    /// and clear of the time bar at the top.</summary>
    public void Show(Vector2 screen)
    {
        if (_graphics.Count == 0)
        {
            foreach (var o in Owner.SelfAndDescendants())
            {
                foreach (var g in o.GetComponents<Graphic>())
                {
                    _graphics.Add(g);
                    _alpha.Add(g.color.a);
                }
            }
        }
        var size = Owner.Rect?.sizeDelta ?? new Vector2(400, 110);
        var x = Math.Clamp(screen.X, size.X / 2 + 10, World.ScreenWidth - size.X / 2 - 10);
        var yTop = Math.Clamp(screen.Y - 120, 112 + size.Y / 2 + rise, World.ScreenHeight - 150);
        _at = new Vector2(x, World.ScreenHeight - yTop);
        Age = 0;
        Owner.SetActive(true);
        Place();
    }

    protected override void OnUpdate()
    {
        Age += World.Time.DeltaTime;
        if (Age >= life)
        {
            Owner.SetActive(false);
            return;
        }
        Place();
    }

    private void Place()
    {
        var t = Age / life;
        // Pops from small to a touch over its size, settles, and fades over the last third.
        var pop = Age < 0.16f ? 0.5f + 0.65f * (Age / 0.16f) : Age < 0.28f ? 1.15f - 0.15f * ((Age - 0.16f) / 0.12f) : 1f;
        Owner.LocalScale = new Vector3(pop, pop, 1);
        if (Owner.Rect is { } r) r.anchoredPosition = _at + new Vector2(0, rise * MathF.Min(1, t * 1.5f));
        var fade = t < 0.66f ? 1f : 1f - (t - 0.66f) / 0.34f;
        for (var i = 0; i < _graphics.Count; i++) _graphics[i].color = _graphics[i].color with { a = _alpha[i] * fade };
    }
}

/// <summary>The flash of a rare catch ("Canvas/flash"): the screen lights up at once and fades out.</summary>
public sealed class mFlash : Behaviour
{
    public float life = 0.45f;
    public float strength = 0.8f;

    [NotData] public float Age { get; private set; }

    private Image? _img;
    private Color _colour = Color.White;

    public void Play(Color colour)
    {
        _img ??= Owner.GetComponent<Image>();
        _colour = colour;
        Age = 0;
        Owner.SetActive(true);
        Paint();
    }

    protected override void OnUpdate()
    {
        Age += World.Time.DeltaTime;
        if (Age >= life)
        {
            Owner.SetActive(false);
            return;
        }
        Paint();
    }

    private void Paint()
    {
        if (_img == null) return;
        var t = Age / life;
        _img.color = _colour with { a = strength * (1 - t) * (1 - t) };
    }
}

/// <summary>One spark of a catch's burst ("Particle/rareSpark"), in the rarity's colour: the sparks fly out evenly
/// round the catch, slow down, sink a little, spin and fade; then each waits hidden for the next burst.</summary>
public sealed class mSpark : Behaviour
{
    public float life = 0.7f;
    public float speed = 520f;
    public float drag = 3.2f;
    public float gravity = 420f;

    [NotData] public Vector2 velocity;
    private float _age;
    private Image? _img;
    private Color _colour;

    /// <summary>Spark <paramref name="i"/> of <paramref name="n"/> from <paramref name="at"/> (canvas pixels from the
    /// bottom left): the angles share the circle, every other spark a little slower, so the burst reads as a ring.</summary>
    public void Launch(Vector3 at, int i, int n, Color colour)
    {
        _img ??= Owner.GetComponent<Image>();
        _colour = colour;
        Owner.LocalPosition = at;
        Owner.LocalRotation = 0;
        _age = 0;
        var angle = (i + 0.5f * (i % 2)) * 2 * MathF.PI / n + 0.3f;
        var v = speed * (i % 2 == 0 ? 1f : 0.65f);
        velocity = new Vector2(MathF.Cos(angle) * v, MathF.Sin(angle) * v);
        var s = i % 2 == 0 ? 1f : 0.75f;
        Owner.LocalScale = new Vector3(s, s, 1);
        Owner.SetActive(true);
        if (_img != null) _img.color = colour;
    }

    protected override void OnUpdate()
    {
        var dt = World.Time.DeltaTime;
        _age += dt;
        velocity *= MathF.Max(0, 1 - drag * dt);
        velocity.Y -= gravity * dt;
        var p = Owner.LocalPosition;
        Owner.LocalPosition = new Vector3(p.X + velocity.X * dt, p.Y + velocity.Y * dt, p.Z);
        Owner.LocalRotation += 200f * dt;
        if (_img != null) _img.color = _colour with { a = Math.Clamp(1.2f - _age / life, 0f, 1f) };
        if (_age >= life) Owner.SetActive(false);
    }
}
