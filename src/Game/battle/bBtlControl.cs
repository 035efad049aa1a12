using System.Numerics;
using BeetleSummer.Engine;

namespace BeetleSummer.Game;

/// <summary>
/// The player's fighter. Each tap of the attack control moves it half a unit toward the opponent; a touch costs both
/// sides the other's attack at once, knocks them apart, and starts a short recoil in which taps and touches count for
/// nothing. All contact handling of a battle lives here.
/// </summary>
public sealed class bBtlControl : Base, ICollisionEnter2D, ICollisionExit2D
{
    public const string HitPath = "Prefab/attack";

    [NotData] public Rigidbody2D? rbody;
    [NotData] public SceneObject? trg;
    public string img = "btl2";
    [NotData] public float Life;
    [NotData] public float Attack;
    [NotData] public BugInfo? myBi;
    [NotData] public BugInfo? enBi;
    [NotData] public bMain? main;
    [NotData] public float Lifeb;
    [NotData] public Vector2 lbvec;
    [NotData] public float step = 1.0f;
    public float impulseMagnitude = 20.0f;
    [NotData] public bool htb;

    /// <summary>The shapes touching the fighter now.</summary>
    [NotData] public List<Collider2D> touching = [];

    public override void Start2()
    {
        main = GO("Main")?.GetComponent<bMain>();
        trg = GO("enemy");
        rbody = RigidBody;
        Lifeb = Life;
        var bar = GO(Owner, ["lifebar"]);
        lbvec = bar is null ? Vector2.One : new Vector2(bar.LocalScale.X, bar.LocalScale.Y);
    }

    public override void Update2()
    {
        Fighters.Upright(Owner);
        // In a hit-stop the fighter hangs where it met the opponent (taps count for nothing then: the recoil has begun).
        if (Held)
        {
            Fighters.ShowLife(this, Owner, Life, Lifeb, lbvec);
            return;
        }
        if (trg is not null) Fighters.MoveToward(Owner, trg, step);
        Fighters.Face(this, Owner, trg, img);
        Fighters.ShowLife(this, Owner, Life, Lifeb, lbvec);
        step = 0;
    }

    public override void TimeUpdate() { }

    /// <summary>The attack control: the next frame moves the fighter half a unit toward the opponent.</summary>
    public void btlClick()
    {
        if (!htb) step = 0.5f;
    }

    public void OnCollisionEnter2D(Collision2D collision)
    {
        if (!touching.Contains(collision.collider)) touching.Add(collision.collider);
        Clash(collision.sceneObject, collision.rigidbody);
    }

    public void OnCollisionExit2D(Collision2D collision) => touching.Remove(collision.collider);

    /// <summary>A touch: with the opponent both lose life and are knocked apart; anything else only sparks and sounds.</summary>
    public void Clash(SceneObject other, Rigidbody2D? foeBody)
    {
        // The arena's floor carries the fight; standing on it is no clash.
        if (other.HasTag(Fighters.FloorTag)) return;
        if (htb) return;
        var hub = main;
        hub?.audioSource?.PlayOneShot(audAtck);
        var fx = Copy(HitPath);
        fx.Position = new Vector3(other.Position.X, other.Position.Y, 0);
        if (!other.Name.StartsWith("enemy", StringComparison.Ordinal)) return;

        var foe = other.GetComponent<bEnemyControl>();
        var m = impulseMagnitude;
        if (foe is not null)
        {
            foe.Life -= Attack;
            foe.Flash();
        }
        Fighters.Flash(Owner);
        var fells = foe is not null && foe.Life <= 0;
        if (foe is not null && foe.Life <= 0)
        {
            Push(foeBody, Away(foeBody, Owner), World.Random.Range(0.5f * m, 10f * m));
            Jitter(foeBody);
            if (other.GetComponent<CapsuleCollider2D>() is { } cap) cap.enabled = false;
            hub?.Message.Add(BattleLines.Compose(Msg("btlcom9", ""), Lan(myBi?.TYPE_NAME, myBi?.TYPE_NAME_EN), nameFirst: false, Japanese));
            hub?.BattleCler();
        }
        else
        {
            var jp = World.Random.Range(0, 2) == 0 ? myBi : enBi;
            var en = World.Random.Range(0, 2) == 0 ? myBi : enBi;
            var hit = Msg("btlcom" + (5 + World.Random.Range(0, 4)), "");
            hub?.Message.Add(BattleLines.Compose(hit, Lan(jp?.TYPE_NAME, en?.TYPE_NAME_EN), nameFirst: true, Japanese));
        }
        if (foe is not null) Life -= foe.Attack;
        Push(foeBody, Away(foeBody, Owner), World.Random.Range(0.5f * m, m));
        Jitter(foeBody);
        Push(rbody, Away(rbody, other), World.Random.Range(0.5f * m, m));
        if (foe is not null) Land(other, foe, fells || Life <= 0);
        if (Life <= 0)
        {
            Push(rbody, Away(rbody, other), World.Random.Range(0.5f * m, 10f * m));
            if (Owner.GetComponent<CapsuleCollider2D>() is { } own) own.enabled = false;
            hub?.BattleLose();
        }
        CallLater(nameof(StopRigi), World.Random.Range(0.5f, 1.0f));
        htb = true;
    }

    /// <summary>The weight of a clash: each side's damage rises over it, the camera shakes by the harder blow's
    /// share of a life, and both fighters hang for a moment before they fly apart. None of it draws a random number,
    /// so a clash plays out the same with or without its look.</summary>
    private void Land(SceneObject other, bEnemyControl foe, bool fells)
    {
        var numbers = _numbers ??= GO("Canvas")?.Child("dmgpool")?.GetComponent<bDamageNumbers>();
        numbers?.Show(other.Position, Attack, foeDamageColor);
        numbers?.Show(Owner.Position, foe.Attack, ownDamageColor);
        var share = MathF.Max(Fighters.Share(Attack, foe.Lifeb), Fighters.Share(foe.Attack, Lifeb));
        Fighters.Shake(World, fells ? 1 : share);
        (_stop ??= main?.Owner.GetComponent<bHitStop>())?.Hit(rbody, other.GetComponent<Rigidbody2D>(), fells);
    }

    /// <summary>The colour of the damage the fighter deals, and of the damage it takes.</summary>
    public Color foeDamageColor = new(1f, 0.93f, 0.35f, 1f);
    public Color ownDamageColor = new(1f, 0.45f, 0.4f, 1f);

    private bDamageNumbers? _numbers;
    private bHitStop? _stop;

    /// <summary>True while a clash's hit-stop holds the fighters.</summary>
    public bool Held => (_stop ??= main?.Owner.GetComponent<bHitStop>())?.Frozen == true;

    private bool Japanese => World.Device.SystemLanguage == "Japanese";

    /// <summary>The recoil is over: both fighters stop and taps count again.</summary>
    public void StopRigi()
    {
        htb = false;
        if (rbody is not null) rbody.velocity = Vector2.Zero;
        if (trg?.GetComponent<Rigidbody2D>() is { } foe) foe.velocity = Vector2.Zero;
        // Fighters still pressed together (against a wall, say) never part, so they would never touch anew:
        // the touch that outlasts the recoil counts as the next clash.
        touching.RemoveAll(c => !SceneObject.Alive(c.Owner) || !c.enabled);
        var pressed = touching.FirstOrDefault(c => c.Owner.Name.StartsWith("enemy", StringComparison.Ordinal));
        if (pressed is not null) Clash(pressed.Owner, pressed.attachedRigidbody);
    }

    /// <summary>The unit vector from <paramref name="from"/>'s scene position to <paramref name="body"/>'s position.</summary>
    private static Vector2 Away(Rigidbody2D? body, SceneObject from)
    {
        if (body is null) return Vector2.Zero;
        var d = body.position - new Vector2(from.Position.X, from.Position.Y);
        return d.LengthSquared() > 0 ? Vector2.Normalize(d) : Vector2.Zero;
    }

    private static void Push(Rigidbody2D? body, Vector2 dir, float r) => body?.AddForce(dir * r, ForceMode2D.Impulse);

    private void Jitter(Rigidbody2D? body)
    {
        var i = World.Random.Range(-10, 10);
        var j = World.Random.Range(-10, 10);
        body?.AddForce(new Vector2(i, j), ForceMode2D.Impulse);
    }
}
