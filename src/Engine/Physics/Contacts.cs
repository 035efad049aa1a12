using System.Numerics;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using Vector2 = System.Numerics.Vector2;

namespace BeetleSummer.Engine;

/// <summary>What one object learns when it starts or stops touching another. The engine reuses it once the handler
/// has returned (a fight's clashes allocate nothing): a handler keeps what it needs of it, not the collision itself.</summary>
public sealed class Collision2D
{
    /// <summary>The other object.</summary>
    public SceneObject sceneObject { get; internal set; } = null!;

    /// <summary>The other object's shape in this contact, and its body (null for a shape without a rigidbody).</summary>
    public Collider2D collider { get; internal set; } = null!;
    public Rigidbody2D? rigidbody { get; internal set; }

    /// <summary>This object's own shape in this contact, and its body.</summary>
    public Collider2D otherCollider { get; internal set; } = null!;
    public Rigidbody2D? otherRigidbody { get; internal set; }

    /// <summary>The other body's velocity relative to this one's at the moment they met.</summary>
    public Vector2 relativeVelocity { get; internal set; }

    /// <summary>Where they touch, in world units, and the direction that pushes this object away from the other.</summary>
    public Vector2 point { get; internal set; }
    public Vector2 normal { get; internal set; }
}

public interface ICollisionEnter2D { void OnCollisionEnter2D(Collision2D collision); }
public interface ICollisionExit2D { void OnCollisionExit2D(Collision2D collision); }
public interface ITriggerEnter2D { void OnTriggerEnter2D(Collider2D other); }
public interface ITriggerExit2D { void OnTriggerExit2D(Collider2D other); }

/// <summary>
/// Counts touching fixtures per pair of colliders (a capsule is three fixtures) and turns the first touch and the last
/// separation of a pair into one event each way. Aether reports contacts while it steps and forbids changes then, so
/// the events are only recorded here and handed to the behaviours after the step.
/// </summary>
internal sealed class ContactLedger
{
    // Keyed by serials: components compare by liveness, and a destroyed shape must still find its pair.
    private readonly Dictionary<(int, int), int> _touching = [];
    private List<Event> _events = [];
    private List<Event> _draining = [];
    private readonly Stack<Collision2D> _free = new();

    internal readonly record struct Event(SceneObject Receiver, bool Enter, bool Trigger, Collider2D Own, Collider2D Other, Collision2D? Collision);

    public bool HasEvents => _events.Count > 0;

    public void Begin(Contact c)
    {
        if (!Pair(c, out var a, out var b)) return;
        var key = Key(a, b);
        var n = _touching.GetValueOrDefault(key);
        _touching[key] = n + 1;
        if (n > 0) return;
        var trigger = a.isTrigger || b.isTrigger;
        Collision2D? forA = null, forB = null;
        if (!trigger)
        {
            c.GetWorldManifold(out var normal, out var points);
            var point = c.Manifold.PointCount switch
            {
                0 => Vector2.Zero,
                1 => points[0].ToNumerics(),
                _ => (points[0].ToNumerics() + points[1].ToNumerics()) / 2f,
            };
            // Aether's normal points from A to B.
            var n2 = normal.ToNumerics();
            var va = c.FixtureA.Body.LinearVelocity.ToNumerics();
            var vb = c.FixtureB.Body.LinearVelocity.ToNumerics();
            forA = Make(a, b, vb - va, point, -n2);
            forB = Make(b, a, va - vb, point, n2);
        }
        _events.Add(new Event(a.Owner, true, trigger, a, b, forA));
        _events.Add(new Event(b.Owner, true, trigger, b, a, forB));
    }

    public void End(Contact c)
    {
        if (!Pair(c, out var a, out var b)) return;
        var key = Key(a, b);
        if (!_touching.TryGetValue(key, out var n)) return;
        if (n > 1) { _touching[key] = n - 1; return; }
        _touching.Remove(key);
        var trigger = a.isTrigger || b.isTrigger;
        Collision2D? forA = trigger ? null : Make(a, b, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        Collision2D? forB = trigger ? null : Make(b, a, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        _events.Add(new Event(a.Owner, false, trigger, a, b, forA));
        _events.Add(new Event(b.Owner, false, trigger, b, a, forB));
    }

    /// <summary>Takes the recorded events, oldest first. The list is the ledger's own and holds them until the next
    /// drain; events recorded meanwhile (a handler turning a shape off) wait for that drain.</summary>
    public List<Event> Drain()
    {
        (_events, _draining) = (_draining, _events);
        _events.Clear();
        return _draining;
    }

    /// <summary>Gives an event's collision back for reuse once its handlers have run.</summary>
    public void Done(in Event e)
    {
        if (e.Collision is { } c) _free.Push(c);
    }

    private static bool Pair(Contact c, out Collider2D a, out Collider2D b)
    {
        a = (c.FixtureA.Tag as Collider2D)!;
        b = (c.FixtureB.Tag as Collider2D)!;
        return a is not null && b is not null && !ReferenceEquals(a, b);
    }

    private static (int, int) Key(Collider2D a, Collider2D b) => a.Serial < b.Serial ? (a.Serial, b.Serial) : (b.Serial, a.Serial);

    private Collision2D Make(Collider2D own, Collider2D other, Vector2 relative, Vector2 point, Vector2 normal)
    {
        var c = _free.Count > 0 ? _free.Pop() : new Collision2D();
        c.sceneObject = other.Owner;
        c.collider = other;
        c.rigidbody = other.attachedRigidbody;
        c.otherCollider = own;
        c.otherRigidbody = own.attachedRigidbody;
        c.relativeVelocity = relative;
        c.point = point;
        c.normal = normal;
        return c;
    }
}

internal static class AetherVectors
{
    public static nkast.Aether.Physics2D.Common.Vector2 ToAether(this Vector2 v) => new(v.X, v.Y);
    public static Vector2 ToNumerics(this nkast.Aether.Physics2D.Common.Vector2 v) => new(v.X, v.Y);
}
