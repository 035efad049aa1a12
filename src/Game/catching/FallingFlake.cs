using System.Numerics;
using BeetleSummer.Engine;

namespace BeetleSummer.Game;

/// <summary>
/// A cherry petal or a snowflake: falls at its own speed, sways from side to side and turns, fades as it nears the
/// bottom of the view and is gone once below it. Each flake draws its speed, sway and turn from the game's random
/// source when it starts, so no two fall alike and a run still replays exactly.
/// </summary>
public sealed class FallingFlake : Behaviour
{
    public float fallMin = 0.6f;
    public float fallMax = 1.2f;
    public float swayMin = 0.2f;
    public float swayMax = 0.7f;
    public float swaySpeed = 1.6f;
    public float spinMax = 120f;

    /// <summary>Height above the bottom edge, in units, over which the flake fades out.</summary>
    public float fadeHeight = 1.5f;

    private float _fall, _sway, _phase, _spin, _baseX, _t, _alpha = 1f;

    protected override void OnStart()
    {
        var r = World.Random;
        _fall = r.Range(fallMin, fallMax);
        _sway = r.Range(swayMin, swayMax);
        _phase = r.Range(0f, MathF.Tau);
        _spin = r.Range(-spinMax, spinMax);
        _baseX = Owner.Position.X;
        if (Owner.GetComponent<SpriteRenderer>() is { } sr) _alpha = sr.color.a;
    }

    protected override void OnUpdate()
    {
        var dt = World.Time.DeltaTime;
        _t += dt;
        var p = Owner.Position;
        Owner.Position = new Vector3(_baseX + MathF.Sin(_t * swaySpeed + _phase) * _sway, p.Y - _fall * dt, p.Z);
        Owner.LocalRotation += _spin * dt;

        var cam = World.MainCamera;
        if (cam is null) return;
        var bottom = cam.Owner.Position.Y - cam.orthographicSize;
        var above = Owner.Position.Y - bottom;
        if (above < -0.5f)
        {
            World.Destroy(Owner);
            return;
        }
        if (Owner.GetComponent<SpriteRenderer>() is { } sr) sr.color = sr.color with { a = _alpha * Math.Clamp(above / fadeHeight, 0f, 1f) };
    }
}
