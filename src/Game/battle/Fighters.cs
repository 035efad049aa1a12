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

    public static void Shake(World world) => world.Find("Main Camera")?.GetComponent<bShake>()?.Kick();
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

/// <summary>A short shake of the camera, for the weight of a clash.</summary>
public sealed class bShake : Behaviour
{
    public float strength = 0.12f;
    public float duration = 0.2f;
    [NotData] public float left;
    [NotData] public Vector3 rest;
    [NotData] public bool shaking;

    public void Kick()
    {
        if (!shaking) rest = Owner.Position;
        shaking = true;
        left = duration;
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
        var k = strength * left / duration;
        var phase = left * 90f;
        Owner.Position = rest + new Vector3(MathF.Sin(phase) * k, MathF.Cos(phase * 1.3f) * k, 0);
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
