using System.Numerics;
using BeetleSummer.Engine;

namespace BeetleSummer.Game;

public abstract partial class Base
{
    /// <summary>Sets the velocity of this controller's body: <paramref name="direction"/> in degrees, <paramref name="speed"/> in units a second.</summary>
    public void SetVelocity(float direction, float speed)
    {
        var d = direction * 0.017453292f;
        (RigidBody ?? throw new InvalidOperationException($"\"{Owner.Name}\" has no 2D body")).velocity = new Vector2(MathF.Cos(d) * speed, MathF.Sin(d) * speed);
    }
}

/// <summary>A spark that flies off, bounces once half a unit below its start, hangs a moment and goes.</summary>
public sealed class Particle : Base
{
    [NotData] public Rigidbody2D? rbody;
    public Vector3 line;
    public int idx;
    public float dl;

    public override void Start2()
    {
        rbody = RigidBody ?? throw new InvalidOperationException("a particle needs a 2D body");
        SetVelocity(World.Random.Range(0, 359), World.Random.Range(1f, 2f));
        line = new Vector3(Owner.Position.X, Owner.Position.Y - 0.5f, 0);
    }

    public override void Update2()
    {
        var body = rbody!;
        if (idx == 0 && Owner.Position.Y < line.Y)
        {
            body.gravityScale = 0;
            body.velocity = Vector2.Zero;
            body.gravityScale = 1;
            body.AddForce(new Vector2(0, 50));
            idx = 1;
        }
        if (idx == 1)
        {
            dl += World.Time.DeltaTime;
            if (dl > 0.5f)
            {
                idx = 2;
                dl = 0;
                body.gravityScale = 0;
                body.velocity = Vector2.Zero;
            }
        }
        if (idx == 2)
        {
            dl += World.Time.DeltaTime;
            if (dl > 0.5f) World.Destroy(Owner);
        }
    }
}
