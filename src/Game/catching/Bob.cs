using System.Numerics;
using BeetleSummer.Engine;

namespace BeetleSummer.Game;

/// <summary>Moves its object to and fro along <see cref="direction"/> from where it was placed: the tutorial's
/// pointing hands tap toward what they point at.</summary>
public sealed class Bob : Behaviour
{
    /// <summary>The way it moves (local units: design pixels on a canvas, world units elsewhere).</summary>
    public Vector2 direction = new(0, 1);
    public float amplitude = 12f;

    /// <summary>Full swings a second.</summary>
    public float speed = 1.5f;

    private Vector3 _home;
    private float _t;

    protected override void OnStart() => _home = Owner.LocalPosition;

    protected override void OnUpdate()
    {
        _t += World.Time.DeltaTime;
        var d = (MathF.Sin(_t * speed * MathF.Tau) + 1) / 2 * amplitude;
        Owner.LocalPosition = _home + new Vector3(direction * d, 0);
    }
}
