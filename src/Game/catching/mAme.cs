using System.Numerics;
using BeetleSummer.Engine;

namespace BeetleSummer.Game;

/// <summary>
/// A shower of rain drops ("Prefab/ame"): it falls from the top of the view, its drops fade as they near the
/// ground, and it is removed once it has left the view.
/// </summary>
public sealed class mAme : Base
{
    /// <summary>Fall in world units per second (x: drift, y: down).</summary>
    public Vector2 fall = new(-1.2f, 9f);

    /// <summary>Height above the bottom of the view over which the drops fade out.</summary>
    public float fadeHeight = 3f;

    private SpriteRenderer[] _drops = [];
    private float _alpha = -1;

    public override void Start2() =>
        _drops = [.. Owner.SelfAndDescendants().Select(o => o.GetComponent<SpriteRenderer>()).OfType<SpriteRenderer>()];

    public override void Update2()
    {
        var dt = World.Time.DeltaTime;
        var p = Owner.Position;
        Owner.Position = new Vector3(p.X - fall.X * dt, p.Y - fall.Y * dt, 0);

        var alpha = Math.Clamp((Owner.Position.Y - CamLeftBottom().Y) / fadeHeight, 0f, 1f);
        if (alpha != _alpha)
        {
            _alpha = alpha;
            foreach (var d in _drops) d.color = d.color with { a = alpha * 0.75f };
        }

        if (!ifCameraIn()) World.Destroy(Owner);
    }
}
