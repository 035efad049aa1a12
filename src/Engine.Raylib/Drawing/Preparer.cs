using System.Diagnostics;
using System.Numerics;

namespace BeetleSummer.Engine.Raylib;

/// <summary>
/// Readies hidden panels before their first showing (<see cref="World.PrepareToShow"/>): each picture's texture is
/// decoded and uploaded and each text laid out with its glyphs rasterised, a little in every frame, so the frame that
/// shows the panel builds nothing. What a panel uses is held in the caches while the panel lives (they would let
/// it go as unused while it waits), and its contents are looked over now and then for texts and pictures changed
/// meanwhile.
/// </summary>
internal sealed class Preparer(TextureCache textures, TextRenderer text) : IDrawingBackend
{
    // Work a frame may spend readying (at least one item goes each frame).
    private const double BudgetSeconds = 0.001;
    // Frames between looks over a panel's contents.
    private const int LookEvery = 30;

    private sealed class Held(SceneObject root)
    {
        public SceneObject Root { get; } = root;
        public List<DrawItem> Items { get; } = [];
        public HashSet<TextureAsset> Pictures { get; } = new(ReferenceEqualityComparer.Instance);
        public HashSet<SizedFont> Fonts { get; } = new(ReferenceEqualityComparer.Instance);
        public int Next;
        public bool Listed;
    }

    private readonly List<Held> _held = [];
    private readonly Stopwatch _clock = new();
    private long _frame;

    /// <summary>True when every panel asked for is ready.</summary>
    public bool AllReady => _held.TrueForAll(static h => h.Listed && h.Next >= h.Items.Count);

    public void Prepare(SceneObject root)
    {
        foreach (var h in _held)
        {
            // Asked again: looked over anew.
            if (ReferenceEquals(h.Root, root)) { h.Listed = false; return; }
        }
        _held.Add(new Held(root));
    }

    /// <summary>Called once a frame, before the frame is drawn.</summary>
    public void Work(World world, Letterbox box, double now)
    {
        if (_held.Count == 0) return;
        _frame++;
        _clock.Restart();
        var look = _frame % LookEvery == 0;
        var done = 0;
        var w = box.DesignToWindow;
        for (var i = _held.Count - 1; i >= 0; i--)
        {
            var h = _held[i];
            if (h.Root.IsDestroyed || !ReferenceEquals(h.Root.World, world))
            {
                Let(h);
                _held.RemoveAt(i);
                continue;
            }
            if (!h.Listed || look)
            {
                // The panel's place and contents as they are now.
                RenderList.BuildHidden(world, h.Root, h.Items);
                h.Listed = true;
                h.Next = 0;
            }
            while (h.Next < h.Items.Count)
            {
                if (done > 0 && _clock.Elapsed.TotalSeconds >= BudgetSeconds) return;
                // A picture still decoding on a worker is asked again next frame.
                if (!Ready(world, h, h.Items[h.Next], w, now)) break;
                h.Next++;
                done++;
            }
        }
    }

    private bool Ready(World world, Held h, in DrawItem it, in Matrix3x2 designToWindow, double now)
    {
        var sprite = it.Element switch
        {
            Image img => img.sprite,
            SpriteRenderer sr => sr.sprite,
            _ => null,
        };
        if (sprite is not null)
        {
            var asset = sprite.Texture;
            if (!textures.TryGet(asset, now, out _) && textures.IsDecoding(asset)) return false;
            if (h.Pictures.Add(asset)) textures.Hold(asset);
            return true;
        }
        if (it.Element is Label l && text.Prepare(world, l, it.ToScreen * designToWindow, it.Local) is { } font && h.Fonts.Add(font)) font.Holds++;
        return true;
    }

    private void Let(Held h)
    {
        foreach (var p in h.Pictures) textures.Release(p);
        foreach (var f in h.Fonts) f.Holds--;
        h.Pictures.Clear();
        h.Fonts.Clear();
    }
}
