using Raylib_cs;
using RlImage = Raylib_cs.Image;
using RL = Raylib_cs.Raylib;

namespace BeetleSummer.Engine.Raylib;

/// <summary>
/// GPU textures of the game's pictures, made when a picture is first drawn. In the running game the PNG is
/// decoded on a worker and the picture appears once it is uploaded; scripted runs decode at once, so that a
/// screenshot shows everything. Pictures not drawn for a while are let go when the set grows past its budget,
/// and come back the next time they are drawn.
/// </summary>
internal sealed class TextureCache(ILogSink log) : IDisposable
{
    private sealed class Entry(TextureCache owner, TextureAsset asset)
    {
        public TextureCache Owner { get; } = owner;
        public TextureAsset Asset { get; } = asset;
        public Texture2D Texture;
        public bool Ready;
        public bool Failed;
        public Task<RlImage>? Decoding;
        public double LastUsed;
        public long Bytes;
        public int Holds;
    }

    private readonly List<Entry> _entries = [];

    /// <summary>Decode on a worker (the running game) rather than at the first draw (scripts and tests).</summary>
    public bool LoadInBackground { get; set; }

    /// <summary>Texture memory kept before pictures unused for <see cref="IdleSeconds"/> are let go.</summary>
    public long BudgetBytes { get; set; } = 64L << 20;
    public double IdleSeconds { get; set; } = 3;

    public long Bytes { get; private set; }
    public int LoadedCount => _entries.Count(e => e.Ready);
    public int PendingCount => _entries.Count(e => e.Decoding is not null);

    /// <summary>The texture of a picture; false while it is still being decoded or when its file cannot be read.</summary>
    public bool TryGet(TextureAsset asset, double now, out Texture2D texture)
    {
        if (asset.BackendData is not Entry e || !ReferenceEquals(e.Owner, this))
        {
            e = new Entry(this, asset);
            asset.BackendData = e;
            _entries.Add(e);
        }
        e.LastUsed = now;
        texture = e.Texture;
        if (e.Ready) return true;
        if (e.Failed) return false;
        if (e.Decoding is null)
        {
            if (!LoadInBackground) return Upload(e, Decode(asset.FilePath), out texture);
            var file = asset.FilePath;
            e.Decoding = Task.Run(() => Decode(file));
            return false;
        }
        if (!e.Decoding.IsCompleted) return false;
        var task = e.Decoding;
        e.Decoding = null;
        return Upload(e, task.IsCompletedSuccessfully ? task.GetAwaiter().GetResult() : default, out texture);
    }

    /// <summary>True while the picture is being decoded on a worker (asked for, not yet uploaded).</summary>
    public bool IsDecoding(TextureAsset asset) => asset.BackendData is Entry e && ReferenceEquals(e.Owner, this) && e.Decoding is not null;

    /// <summary>Keeps a picture (asked for with <see cref="TryGet"/>) however long it goes undrawn, until as many
    /// <see cref="Release"/> calls as holds.</summary>
    public void Hold(TextureAsset asset)
    {
        if (asset.BackendData is Entry e && ReferenceEquals(e.Owner, this)) e.Holds++;
    }

    public void Release(TextureAsset asset)
    {
        if (asset.BackendData is Entry e && ReferenceEquals(e.Owner, this) && e.Holds > 0) e.Holds--;
    }

    private static RlImage Decode(string file) => RL.LoadImage(file);

    /// <summary>Pictures uploaded so far (a frame that uploads one has loaded something).</summary>
    public long Uploads { get; private set; }

    private unsafe bool Upload(Entry e, RlImage image, out Texture2D texture)
    {
        texture = default;
        if (image.Data == null || image.Width <= 0)
        {
            e.Failed = true;
            log.Write(LogLevel.Error, $"Picture {e.Asset.Path} could not be read from {e.Asset.FilePath}");
            return false;
        }
        texture = RL.LoadTextureFromImage(image);
        RL.UnloadImage(image);
        // Bilinear filtering for scaled sprites; clamping keeps an edge from bleeding into the opposite one.
        RL.SetTextureFilter(texture, TextureFilter.Bilinear);
        RL.SetTextureWrap(texture, TextureWrap.Clamp);
        e.Texture = texture;
        e.Ready = true;
        Uploads++;
        e.Bytes = (long)texture.Width * texture.Height * 4;
        Bytes += e.Bytes;
        return true;
    }

    /// <summary>Lets go of the least recently drawn pictures while over budget (called once a frame).</summary>
    public void Trim(double now)
    {
        // The letting go is a method of its own: its query's closure would otherwise be made at every call.
        if (Bytes > BudgetBytes && AnyIdle(now)) LetGo(now);
    }

    /// <summary>Lets go of idle pictures, the longest undrawn first, until the cache is back under three quarters of its
    /// budget; a scan per picture let go instead of a sorted copy, so that a frame that lets go allocates nothing.</summary>
    private void LetGo(double now)
    {
        while (Bytes > BudgetBytes * 3 / 4)
        {
            Entry? oldest = null;
            foreach (var e in _entries)
            {
                if (e.Ready && e.Holds == 0 && now - e.LastUsed > IdleSeconds && (oldest is null || e.LastUsed < oldest.LastUsed)) oldest = e;
            }
            if (oldest is null) return;
            Unload(oldest);
        }
    }

    /// <summary>Whether a picture has gone undrawn long enough to be let go (over the budget with every picture in
    /// use, this runs every frame, so it allocates nothing).</summary>
    private bool AnyIdle(double now)
    {
        foreach (var e in _entries)
        {
            if (e.Ready && e.Holds == 0 && now - e.LastUsed > IdleSeconds) return true;
        }
        return false;
    }

    private void Unload(Entry e)
    {
        RL.UnloadTexture(e.Texture);
        Bytes -= e.Bytes;
        e.Texture = default;
        e.Ready = false;
        e.Bytes = 0;
    }

    public void Dispose()
    {
        foreach (var e in _entries)
        {
            if (e.Ready) Unload(e);
            // A decode still running frees its pixels when it ends.
            e.Decoding?.ContinueWith(t => { if (t.IsCompletedSuccessfully) RL.UnloadImage(t.GetAwaiter().GetResult()); }, TaskScheduler.Default);
            if (ReferenceEquals(e.Asset.BackendData, e)) e.Asset.BackendData = null;
        }
        _entries.Clear();
    }
}
