using System.Numerics;
using BeetleSummer.Engine;

namespace BeetleSummer.Game;

/// <summary>
/// The fireflies of the night forest: a fixed swarm that drifts and blinks over the clearing. The first child is the
/// model; at the start it is copied until there are <see cref="count"/>, and from then on the same lights are reused:
/// one that has glowed its time fades out and comes back somewhere else, so a running swarm makes nothing new.
/// Where each one goes, how fast it drifts and blinks and how long it glows come from the game's random source and
/// clock, so a run replays exactly. The lights catch no pointer: a bug under one is tapped as if it were not there.
/// </summary>
public sealed class Fireflies : Behaviour
{
    public int count = 14;

    /// <summary>Where the lights wander, in the local units of this object: x from, y from, x to, y to.</summary>
    public Vector4 area = new(-6, -3, 6, 2.4f);

    /// <summary>Seconds a light glows before it moves on, drawn between these two.</summary>
    public float lifeMin = 4f;
    public float lifeMax = 9f;

    private Fly[] _flies = [];

    private struct Fly
    {
        public SpriteRenderer Sprite;
        public Vector2 Home, Reach;
        public float Phase, Drift, Blink, Age, Life, Alpha;
    }

    protected override void OnStart()
    {
        if (Owner.Children.Count == 0 || count <= 0) return;
        var model = Owner.Children[0];
        while (Owner.Children.Count < count) World.Instantiate(model, Owner);
        var lights = new List<Fly>(count);
        foreach (var child in Owner.Children)
        {
            if (lights.Count == count) break;
            if (child.GetComponent<SpriteRenderer>() is not { } sr) continue;
            var fly = new Fly { Sprite = sr, Alpha = sr.color.a };
            Place(ref fly);
            // The first lights are met at any point of their glow, not all lighting up together.
            fly.Age = World.Random.Range(0f, fly.Life);
            lights.Add(fly);
        }
        _flies = [.. lights];
        OnUpdate();
    }

    protected override void OnUpdate()
    {
        var dt = World.Time.DeltaTime;
        var t = (float)(World.Time.Time % 3600.0);
        for (var i = 0; i < _flies.Length; i++)
        {
            ref var f = ref _flies[i];
            f.Age += dt;
            if (f.Age >= f.Life) Place(ref f);
            var o = f.Sprite.Owner;
            var wander = new Vector2(MathF.Sin(t * f.Drift + f.Phase), MathF.Sin(t * f.Drift * 0.7f + f.Phase * 2f));
            var at = f.Home + wander * f.Reach;
            o.LocalPosition = new Vector3(at, o.LocalPosition.Z);
            // Fade in over the first second, out over the last, blinking softly in between.
            var k = f.Age / f.Life;
            var envelope = Math.Clamp(MathF.Min(f.Age, f.Life - f.Age), 0f, 1f);
            var blink = 0.55f + 0.45f * MathF.Sin(t * f.Blink + f.Phase + k);
            f.Sprite.color = f.Sprite.color with { a = f.Alpha * envelope * blink };
        }
    }

    private void Place(ref Fly f)
    {
        var r = World.Random;
        f.Home = new Vector2(r.Range(area.X, area.Z), r.Range(area.Y, area.W));
        f.Reach = new Vector2(r.Range(0.2f, 0.7f), r.Range(0.15f, 0.45f));
        f.Phase = r.Range(0f, MathF.Tau);
        f.Drift = r.Range(0.3f, 0.8f);
        f.Blink = r.Range(2f, 4.5f);
        // A hand-set life of nothing would have a light come and go every frame without ever showing.
        f.Life = MathF.Max(0.5f, r.Range(lifeMin, MathF.Max(lifeMin, lifeMax)));
        f.Age = 0;
    }
}
