using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;

namespace BeetleSummer.Engine;

public enum RigidbodyType2D { Dynamic, Kinematic, Static }

/// <summary>Force: spread over the next physics step (mass × acceleration). Impulse: an instant change of momentum.</summary>
public enum ForceMode2D { Force, Impulse }

/// <summary>
/// A 2D physics body on an object. The body is made on the first physics step in which the object is active,
/// so templates and clones carry only the settings; from then on the body's motion moves the object, and
/// moving the object by code teleports the body.
/// </summary>
public sealed class Rigidbody2D : Component, IDestroyHook
{
    private Vector2 _velocity;
    private float _angularVelocity;
    private Vector2 _pendingForce;
    private float _mass = 1f;
    private float _gravityScale = 1f;

    public RigidbodyType2D bodyType = RigidbodyType2D.Dynamic;
    public float linearDamping;
    public float angularDamping = 0.05f;
    public bool freezeRotation;

    /// <summary>False takes the body out of the simulation (no motion, no contacts) without losing its settings.</summary>
    public bool simulated = true;

    /// <summary>Multiplies the world's gravity for this body: 0 floats, 1 falls normally.</summary>
    [Data]
    public float gravityScale
    {
        get => _gravityScale;
        set
        {
            _gravityScale = value;
            // A sleeping body would ignore a scale turned back on; wake it so it falls at once.
            Run(b => b.Awake = true);
        }
    }

    [Data]

    public float mass
    {
        get => _mass;
        set { _mass = MathF.Max(value, 0.0001f); MassDirty = true; }
    }

    /// <summary>Linear velocity in world units per second.</summary>
    [NotData]
    public Vector2 velocity
    {
        get => Body is { } b ? b.LinearVelocity.ToNumerics() : _velocity;
        set
        {
            _velocity = value;
            // Set at once outside a step (a fighter stopped by a timed call), without a deferred change to allocate.
            if (Now() is { } b) b.LinearVelocity = value.ToAether();
            else DeferVelocity(value);
        }
    }

    /// <summary>Angular velocity in degrees per second, counter-clockwise.</summary>
    [NotData]
    public float angularVelocity
    {
        get => Body is { } b ? b.AngularVelocity * 180f / MathF.PI : _angularVelocity;
        set { _angularVelocity = value; Run(b => b.AngularVelocity = value * MathF.PI / 180f); }
    }

    /// <summary>The body's world position, which is always the object's (they are synced after every step).</summary>
    [NotData]
    public Vector2 position
    {
        get => new(Owner.Position.X, Owner.Position.Y);
        set => Owner.Position = new Vector3(value, Owner.Position.Z);
    }

    public void AddForce(Vector2 force, ForceMode2D mode = ForceMode2D.Force)
    {
        if (mode == ForceMode2D.Impulse)
        {
            // Before the body exists the impulse is folded into the starting velocity.
            if (Body is null) _velocity += force / _mass;
            Run(b => b.ApplyLinearImpulse(force.ToAether()));
        }
        else
        {
            if (Body is null) _pendingForce += force;
            Run(b => b.ApplyForce(force.ToAether()));
        }
    }

    /// <summary>Moves the body to <paramref name="target"/> over the next physics step, sweeping (and pushing) what lies between.</summary>
    public void MovePosition(Vector2 target)
    {
        if (Body is null) position = target;
        else MoveTarget = target;
    }

    // ---- engine side ---------------------------------------------------------------------------

    [NotData] internal Body? Body { get; private set; }
    internal bool MassDirty { get; set; } = true;
    internal Vector2? MoveTarget { get; set; }

    /// <summary>The transform last written to or read from the body; a difference means code moved the object.</summary>
    internal Vector2 SyncedPosition { get; set; }
    internal float SyncedRotation { get; set; }

    internal static BodyType ToAether(RigidbodyType2D t) => t switch
    {
        RigidbodyType2D.Kinematic => BodyType.Kinematic,
        RigidbodyType2D.Static => BodyType.Static,
        _ => BodyType.Dynamic,
    };

    /// <summary>Runs a change on the body now, or after the step if the physics world is busy; nothing before the body exists
    /// (the stored values are used when it is made).</summary>
    /// <summary>The body when a change can go to it at once: it exists and Aether is not stepping.</summary>
    private Body? Now() => Body is { } b && Owner?.World is { Physics.IsStepping: false } ? b : null;

    private void DeferVelocity(Vector2 v) => Run(b => b.LinearVelocity = v.ToAether());

    private void Run(Action<Body> change)
    {
        if (Body is not { } b || Owner?.World is not { } w) return;
        w.Physics.Run(() => { if (ReferenceEquals(Body, b)) change(b); });
    }

    internal void Created(Body body)
    {
        Body = body;
        body.LinearVelocity = _velocity.ToAether();
        body.AngularVelocity = _angularVelocity * MathF.PI / 180f;
        if (_pendingForce != Vector2.Zero) body.ApplyForce(_pendingForce.ToAether());
        _pendingForce = Vector2.Zero;
        MassDirty = true;
    }

    internal void Released()
    {
        if (Body is { } b)
        {
            _velocity = b.LinearVelocity.ToNumerics();
            _angularVelocity = b.AngularVelocity * 180f / MathF.PI;
        }
        Body = null;
    }

    void IDestroyHook.Destroyed() => Owner?.World?.Physics.Forget(this);
}
