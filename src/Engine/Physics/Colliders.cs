using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace BeetleSummer.Engine;

public enum CapsuleDirection2D { Vertical, Horizontal }

/// <summary>
/// A collision shape of an object. It belongs to the object's <see cref="Rigidbody2D"/>, or, on an object without one,
/// to a static body of its own (ground, walls). Turning <see cref="enabled"/> off removes the shape from the physics
/// world: it touches nothing until it is turned on again.
/// </summary>
public abstract class Collider2D : Component, IDestroyHook
{
    private static int _serials;

    /// <summary>Centre of the shape relative to the object, in the object's own units.</summary>
    public Vector2 offset;

    /// <summary>A trigger reports overlaps but pushes nothing.</summary>
    public bool isTrigger;

    public bool enabled = true;

    /// <summary>The body this shape moves with, null for a shape on an object without one.</summary>
    [NotData] public Rigidbody2D? attachedRigidbody => Owner?.GetComponent<Rigidbody2D>();

    // ---- engine side ---------------------------------------------------------------------------

    /// <summary>A stable order between colliders, so that each touching pair is counted under one key.</summary>
    internal int Serial { get; } = Interlocked.Increment(ref _serials);

    internal List<Fixture> Fixtures { get; } = [];

    /// <summary>The body the fixtures hang on, and what they were built from; a different key means rebuild.</summary>
    internal Body? BuiltOn { get; set; }
    internal ShapeKey? BuiltKey { get; set; }

    /// <summary>The static body of a collider without a rigidbody.</summary>
    internal Body? OwnBody { get; set; }
    internal Vector2 SyncedPosition { get; set; }
    internal float SyncedRotation { get; set; }

    /// <summary>Everything the shape's fixtures depend on, scale included; compared by value every frame.</summary>
    internal abstract ShapeKey KeyOf(Vector2 scale);

    /// <summary>Adds the shape's fixtures (density 1; the body's mass is set afterwards) to <paramref name="body"/>.</summary>
    internal abstract void Build(Body body, Vector2 scale);

    protected static float Positive(float v) => MathF.Max(MathF.Abs(v), 0.001f);

    protected static AVector2 Scaled(Vector2 v, Vector2 scale) => new(v.X * scale.X, v.Y * scale.Y);

    protected void Add(Fixture f)
    {
        f.Tag = this;
        f.IsSensor = isTrigger;
        Fixtures.Add(f);
    }

    void IDestroyHook.Destroyed() => Owner?.World?.Physics.Forget(this);
}

/// <summary>What a shape's fixtures were built from: its size (a circle's radius in both), its centre, its kind of
/// shape (a capsule's direction) and whether it is a trigger. A value, so the check each frame allocates nothing.</summary>
internal readonly record struct ShapeKey(Vector2 Size, Vector2 Offset, int Kind, bool Trigger);

/// <summary>A pill: a box of <see cref="size"/> with the two ends along <see cref="direction"/> rounded to half circles.</summary>
public sealed class CapsuleCollider2D : Collider2D
{
    public Vector2 size = new(0.5f, 1f);
    public CapsuleDirection2D direction = CapsuleDirection2D.Vertical;

    internal override ShapeKey KeyOf(Vector2 scale) => new(size * scale, offset * scale, (int)direction, isTrigger);

    internal override void Build(Body body, Vector2 scale)
    {
        var w = Positive(size.X * scale.X);
        var h = Positive(size.Y * scale.Y);
        var centre = Scaled(offset, scale);
        var vertical = direction == CapsuleDirection2D.Vertical;
        var radius = (vertical ? w : h) / 2f;
        var straight = (vertical ? h : w) - 2f * radius;
        if (straight <= 0.001f)
        {
            // Shorter than it is wide: the ends meet and the capsule is a circle.
            Add(body.CreateCircle(radius, 1f, centre));
            return;
        }
        var axis = vertical ? new AVector2(0, straight / 2f) : new AVector2(straight / 2f, 0);
        Add(vertical ? body.CreateRectangle(w, straight, 1f, centre) : body.CreateRectangle(straight, h, 1f, centre));
        Add(body.CreateCircle(radius, 1f, centre + axis));
        Add(body.CreateCircle(radius, 1f, centre - axis));
    }
}

public sealed class BoxCollider2D : Collider2D
{
    public Vector2 size = Vector2.One;

    internal override ShapeKey KeyOf(Vector2 scale) => new(size * scale, offset * scale, 0, isTrigger);

    internal override void Build(Body body, Vector2 scale) =>
        Add(body.CreateRectangle(Positive(size.X * scale.X), Positive(size.Y * scale.Y), 1f, Scaled(offset, scale)));
}

public sealed class CircleCollider2D : Collider2D
{
    public float radius = 0.5f;

    internal override ShapeKey KeyOf(Vector2 scale) => new(new Vector2(radius * MathF.Max(scale.X, scale.Y)), offset * scale, 0, isTrigger);

    internal override void Build(Body body, Vector2 scale) =>
        Add(body.CreateCircle(Positive(radius * MathF.Max(scale.X, scale.Y)), 1f, Scaled(offset, scale)));
}
