using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using AetherWorld = nkast.Aether.Physics2D.Dynamics.World;

namespace BeetleSummer.Engine;

/// <summary>
/// The 2D physics of a world, stepped by the frame loop once per frame after the behaviours' updates.
/// It runs Aether in fixed steps of <see cref="FixedDeltaTime"/> taken out of the frame time, keeps bodies and
/// objects in the same place, and hands contacts to the behaviours of the objects after each step.
/// Contacts are found at each fixed step (discrete detection): Aether's sweep for impacts between steps would make new
/// shape proxies for every touching pair on every step, so a fighter standing on the floor would allocate each frame,
/// and at one step of 1/60 s nothing in the game moves far enough to pass through a wall between two steps.
/// </summary>
public sealed class PhysicsWorld
{
    private const float Deg = 180f / MathF.PI;

    // Aether's own gravity stays off: it knows only on or off per body, and our bodies scale theirs.
    private readonly AetherWorld _aether = new(nkast.Aether.Physics2D.Common.Vector2.Zero);
    private readonly ContactLedger _contacts = new();
    private readonly List<Rigidbody2D> _bodies = [];
    private readonly List<Collider2D> _colliders = [];
    private readonly HashSet<Component> _known = new(ReferenceEqualityComparer.Instance);
    private readonly List<Action> _deferred = [];

    // The bodies or shapes as a sync began (a sync may forget some), kept so that a step allocates nothing.
    private readonly List<Rigidbody2D> _syncingBodies = [];
    private readonly List<Collider2D> _syncingColliders = [];
    private readonly List<(Body Body, nkast.Aether.Physics2D.Common.Vector2 Velocity)> _moved = [];
    private double _accumulator;

    public PhysicsWorld(World world)
    {
        World = world;
        _aether.ContactManager.BeginContact = c => { _contacts.Begin(c); return true; };
        _aether.ContactManager.EndContact = _contacts.End;
    }

    internal World World { get; }

    public Vector2 Gravity { get; set; } = new(0f, -9.81f);

    /// <summary>Seconds of one physics step.</summary>
    public float FixedDeltaTime { get; set; } = 1f / 60f;

    /// <summary>Steps one frame may take; a longer stall loses the rest instead of piling up work.</summary>
    public int MaxSubsteps { get; set; } = 4;

    /// <summary>True while Aether steps (and refuses changes).</summary>
    internal bool IsStepping => _aether.IsLocked;

    /// <summary>Bodies in the Aether world (rigidbodies and the static bodies of bare colliders).</summary>
    internal int BodyCount => _aether.BodyList.Count;

    internal void Step(float dt)
    {
        Discover();
        _accumulator += dt;
        var h = FixedDeltaTime;
        var steps = 0;
        // A little slack, so that frames of exactly one step never skip one to float rounding.
        while (_accumulator >= h - 1e-6 && steps < MaxSubsteps)
        {
            _accumulator = Math.Max(0, _accumulator - h);
            Substep(h);
            steps++;
        }
        if (_accumulator >= h) _accumulator = 0;
        // Separations caused outside a step (a shape turned off, an object destroyed last frame).
        Deliver();
    }

    /// <summary>Applies a change to Aether now, or after the step when Aether is stepping and refuses changes.</summary>
    internal void Run(Action change)
    {
        if (_aether.IsLocked) _deferred.Add(change);
        else change();
    }

    private void Substep(float h)
    {
        SyncIn(h);
        foreach (var rb in _bodies)
        {
            if (rb.Body is not { Enabled: true, BodyType: BodyType.Dynamic, Awake: true } b || rb.gravityScale == 0f) continue;
            b.ApplyForce((Gravity * rb.gravityScale * b.Mass).ToAether());
        }
        _aether.Step(h);
        foreach (var (b, v) in _moved) b.LinearVelocity = v;
        _moved.Clear();
        if (_deferred.Count > 0)
        {
            var deferred = _deferred.ToArray();
            _deferred.Clear();
            foreach (var change in deferred) change();
        }
        SyncOut();
        Deliver();
    }

    /// <summary>Finds physics components that joined the world since the last frame (new, cloned, loaded).</summary>
    private void Discover()
    {
        // Only after objects or components came: most frames bring none, and the walk visits every object.
        if (World.ObjectChanges == _discoveredAt) return;
        _discoveredAt = World.ObjectChanges;
        // An indexed walk: a frame with nothing new allocates nothing.
        foreach (var r in World.SceneRoots) Discover(r);
        foreach (var r in World.KeptRoots) Discover(r);
    }

    private long _discoveredAt = -1;

    private void Discover(SceneObject o)
    {
        if (o.IsDestroyed) return;
        var components = o.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is Rigidbody2D rb && _known.Add(rb)) _bodies.Add(rb);
            else if (c is Collider2D col && _known.Add(col)) _colliders.Add(col);
        }
        var children = o.Children;
        for (var i = 0; i < children.Count; i++) Discover(children[i]);
    }

    // ---- scene to bodies ---------------------------------------------------------------------------

    private void SyncIn(float h)
    {
        _syncingBodies.Clear();
        _syncingBodies.AddRange(_bodies);
        foreach (var rb in _syncingBodies)
        {
            if (rb.IsDestroyed) { Forget(rb); continue; }
            var o = rb.Owner;
            if (rb.Body is null)
            {
                if (!o.ActiveInHierarchy) continue;
                var created = _aether.CreateBody(Flat(o).ToAether(), o.Rotation / Deg, Rigidbody2D.ToAether(rb.bodyType));
                created.Tag = rb;
                created.IgnoreGravity = true;
                created.IgnoreCCD = true;
                rb.Created(created);
                rb.SyncedPosition = Flat(o);
                rb.SyncedRotation = o.Rotation;
            }
            var b = rb.Body!;
            var type = Rigidbody2D.ToAether(rb.bodyType);
            if (b.BodyType != type) { b.BodyType = type; rb.MassDirty = true; }
            if (b.FixedRotation != rb.freezeRotation) { b.FixedRotation = rb.freezeRotation; rb.MassDirty = true; }
            b.LinearDamping = rb.linearDamping;
            b.AngularDamping = rb.angularDamping;
            var active = o.ActiveInHierarchy && rb.simulated;
            if (b.Enabled != active) b.Enabled = active;
            (rb.SyncedPosition, rb.SyncedRotation) = Teleport(b, o, rb.SyncedPosition, rb.SyncedRotation);
            if (rb.MoveTarget is { } target)
            {
                _moved.Add((b, b.LinearVelocity));
                b.LinearVelocity = ((target - Flat(o)) / h).ToAether();
                rb.MoveTarget = null;
            }
        }
        _syncingBodies.Clear();
        _syncingColliders.Clear();
        _syncingColliders.AddRange(_colliders);
        foreach (var c in _syncingColliders)
        {
            if (c.IsDestroyed) Forget(c);
            else SyncCollider(c);
        }
        _syncingColliders.Clear();
        foreach (var rb in _bodies)
        {
            if (rb.MassDirty) ApplyMass(rb);
        }
    }

    /// <summary>Moves the body to the object if code moved the object since the last sync; returns the transform now shared.</summary>
    private static (Vector2, float) Teleport(Body b, SceneObject o, Vector2 syncedPos, float syncedRot)
    {
        var p = Flat(o);
        var r = o.Rotation;
        if (p == syncedPos && r == syncedRot) return (syncedPos, syncedRot);
        b.SetTransform(p.ToAether(), r / Deg);
        if (b.BodyType != BodyType.Static) b.Awake = true;
        return (p, r);
    }

    private void SyncCollider(Collider2D c)
    {
        var o = c.Owner;
        var rb = c.attachedRigidbody;
        if (rb is not null && c.OwnBody is not null)
        {
            // A rigidbody came to an object whose shape stood alone: the shape moves over to it.
            RemoveFixtures(c);
            _aether.Remove(c.OwnBody);
            c.OwnBody = null;
        }
        Body? target = null;
        if (c.enabled && o.ActiveInHierarchy)
        {
            if (rb is not null) target = rb.Body;
            else
            {
                if (c.OwnBody is null)
                {
                    c.OwnBody = _aether.CreateBody(Flat(o).ToAether(), o.Rotation / Deg, BodyType.Static);
                    c.OwnBody.Tag = c;
                    c.OwnBody.IgnoreCCD = true;
                    c.SyncedPosition = Flat(o);
                    c.SyncedRotation = o.Rotation;
                }
                target = c.OwnBody;
                (c.SyncedPosition, c.SyncedRotation) = Teleport(target, o, c.SyncedPosition, c.SyncedRotation);
            }
        }
        var scale = new Vector2(MathF.Abs(o.LossyScale.X), MathF.Abs(o.LossyScale.Y));
        ShapeKey? key = target is null ? null : c.KeyOf(scale);
        if (ReferenceEquals(c.BuiltOn, target) && c.BuiltKey == key) return;
        RemoveFixtures(c);
        if (target is null) return;
        c.Build(target, scale);
        c.BuiltOn = target;
        c.BuiltKey = key;
        if (target.Tag is Rigidbody2D owner) owner.MassDirty = true;
    }

    private static void RemoveFixtures(Collider2D c)
    {
        // Removing a touching fixture makes Aether report the separation, so the other side hears the exit.
        foreach (var f in c.Fixtures) f.Body?.Remove(f);
        c.Fixtures.Clear();
        if (c.BuiltOn?.Tag is Rigidbody2D rb) rb.MassDirty = true;
        c.BuiltOn = null;
        c.BuiltKey = null;
    }

    /// <summary>Aether makes mass from the shapes' area; the game sets mass directly, so scale mass and inertia to it.</summary>
    private static void ApplyMass(Rigidbody2D rb)
    {
        rb.MassDirty = false;
        if (rb.Body is not { BodyType: BodyType.Dynamic } b) return;
        b.ResetMassData();
        var m0 = b.Mass;
        var i0 = b.Inertia;
        b.Mass = rb.mass;
        if (!b.FixedRotation && i0 > 0f && m0 > 0f) b.Inertia = i0 * rb.mass / m0;
    }

    // ---- bodies to scene ---------------------------------------------------------------------------

    private void SyncOut()
    {
        foreach (var rb in _bodies)
        {
            if (rb.Body is not { Enabled: true } b || b.BodyType == BodyType.Static || rb.IsDestroyed) continue;
            var o = rb.Owner;
            var p = b.Position.ToNumerics();
            o.Position = new Vector3(p, o.Position.Z);
            o.LocalRotation = b.Rotation * Deg - (o.Parent?.Rotation ?? 0f);
            // Read back what the object holds (a parent's matrix may round), so only real moves count as teleports.
            rb.SyncedPosition = Flat(o);
            rb.SyncedRotation = o.Rotation;
        }
    }

    private static Vector2 Flat(SceneObject o)
    {
        var p = o.Position;
        return new Vector2(p.X, p.Y);
    }

    // ---- contacts ----------------------------------------------------------------------------------

    private void Deliver()
    {
        // A handler may cause more events (turning a shape off separates it); a few rounds settle them.
        for (var round = 0; round < 4 && _contacts.HasEvents; round++)
        {
            var events = _contacts.Drain();
            for (var i = 0; i < events.Count; i++)
            {
                Deliver(events[i]);
                _contacts.Done(events[i]);
            }
        }
    }

    private void Deliver(ContactLedger.Event e)
    {
        if (!SceneObject.Alive(e.Receiver) || !e.Receiver.ActiveInHierarchy) return;
        // By index, over the components the object had when the event came (a handler may add some).
        var components = e.Receiver.Components;
        for (int i = 0, n = components.Count; i < n && i < components.Count; i++)
        {
            var comp = components[i];
            if (comp is Behaviour { Stage: LifeStage.Destroyed }) continue;
            try
            {
                switch (comp)
                {
                    case ICollisionEnter2D h when e.Enter && !e.Trigger: h.OnCollisionEnter2D(e.Collision!); break;
                    case ICollisionExit2D h when !e.Enter && !e.Trigger: h.OnCollisionExit2D(e.Collision!); break;
                }
            }
            catch (Exception x)
            {
                World.Report($"{comp.GetType().Name}.{(e.Enter ? "OnCollisionEnter2D" : "OnCollisionExit2D")}", x);
            }
            try
            {
                switch (comp)
                {
                    case ITriggerEnter2D h when e.Enter && e.Trigger: h.OnTriggerEnter2D(e.Other); break;
                    case ITriggerExit2D h when !e.Enter && e.Trigger: h.OnTriggerExit2D(e.Other); break;
                }
            }
            catch (Exception x)
            {
                World.Report($"{comp.GetType().Name}.{(e.Enter ? "OnTriggerEnter2D" : "OnTriggerExit2D")}", x);
            }
        }
    }

    // ---- leaving -----------------------------------------------------------------------------------

    internal void Forget(Rigidbody2D rb)
    {
        _known.Remove(rb);
        _bodies.Remove(rb);
        if (rb.Body is not { } b) return;
        foreach (var c in _colliders)
        {
            if (!ReferenceEquals(c.BuiltOn, b)) continue;
            c.Fixtures.Clear();
            c.BuiltOn = null;
            c.BuiltKey = null;
        }
        rb.Released();
        Run(() => { if (b.World is not null) _aether.Remove(b); });
    }

    internal void Forget(Collider2D c)
    {
        _known.Remove(c);
        _colliders.Remove(c);
        Run(() =>
        {
            RemoveFixtures(c);
            if (c.OwnBody is { World: not null } own) _aether.Remove(own);
            c.OwnBody = null;
        });
    }
}
