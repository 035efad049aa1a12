using System.Numerics;
using BeetleSummer.Engine;

namespace BeetleSummer.Game;

/// <summary>One coin of the level-up burst, on the canvas so that it shows over the list: it jumps off at a random
/// angle, falls, and fades out within its life, then waits hidden for the next burst.</summary>
public sealed class CoinSpark : Behaviour
{
    public float life = 0.9f;
    public float gravity = 1600f;

    [NotData] public Vector2 velocity;
    private float _age;

    /// <summary>Starts a jump from <paramref name="at"/> (canvas pixels from its bottom-left corner).</summary>
    public void Launch(Vector3 at)
    {
        Owner.LocalPosition = at;
        Owner.LocalRotation = 0;
        _age = 0;
        Owner.SetActive(true);
        var angle = World.Random.Range(20f, 160f) * MathF.PI / 180f;
        var speed = World.Random.Range(320f, 620f);
        velocity = new Vector2(MathF.Cos(angle) * speed, MathF.Sin(angle) * speed);
    }

    protected override void OnUpdate()
    {
        var dt = World.Time.DeltaTime;
        _age += dt;
        velocity.Y -= gravity * dt;
        var p = Owner.LocalPosition;
        Owner.LocalPosition = new Vector3(p.X + velocity.X * dt, p.Y + velocity.Y * dt, p.Z);
        Owner.LocalRotation += 240f * dt;
        if (Owner.GetComponent<Image>() is { } img) img.color = img.color with { a = Math.Clamp(1f - _age / life, 0f, 1f) };
        if (_age >= life) Owner.SetActive(false);
    }
}
