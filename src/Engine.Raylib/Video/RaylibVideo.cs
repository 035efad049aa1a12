using Raylib_cs;
using RlImage = Raylib_cs.Image;
using RL = Raylib_cs.Raylib;

namespace BeetleSummer.Engine.Raylib;

/// <summary>
/// The window's video backend. There is no movie decoder in the desktop build, so a URL that names a picture
/// (PNG, JPEG, GIF, BMP, QOI) shows that picture as a still, and anything else shows nothing and is logged.
/// Downloads and decoding run on a worker; the texture is made on the frame loop through the world's posts.
/// </summary>
internal sealed class RaylibVideo(World world) : IVideoBackend, IDisposable
{
    private const long MaxBytes = 32L << 20;
    private static readonly HttpClient Http = new() { Timeout = TimeSpan.FromSeconds(20) };
    private readonly List<Stream> _streams = [];

    /// <summary>True when some stream has a picture to draw (the renderer then looks for players).</summary>
    public bool AnyShowing
    {
        get
        {
            foreach (var s in _streams)
            {
                if (s.Status == VideoStatus.Showing) return true;
            }
            return false;
        }
    }

    public IVideoStream Open(string url)
    {
        var s = new Stream(this, url);
        _streams.Add(s);
        s.Start();
        return s;
    }

    public void Dispose()
    {
        foreach (var s in _streams.ToArray()) s.Dispose();
    }

    internal sealed class Stream(RaylibVideo owner, string url) : IVideoStream
    {
        private readonly CancellationTokenSource _cancel = new();
        private bool _disposed;

        public string Url { get; } = url;
        public VideoStatus Status { get; private set; } = VideoStatus.Loading;
        public Texture2D Texture { get; private set; }
        public int Width => Texture.Width;
        public int Height => Texture.Height;

        public void Start()
        {
            var world = owner.World;
            var token = _cancel.Token;
            _ = Task.Run(async () =>
            {
                try
                {
                    var bytes = await Fetch(Url, token).ConfigureAwait(false);
                    var kind = PictureKind(bytes) ?? throw new NotSupportedException("not a picture (only pictures are shown, as stills)");
                    var image = RL.LoadImageFromMemory(kind, bytes);
                    world.Posts.Post(() => Show(image));
                }
                catch (Exception e)
                {
                    // Closed before the download ended: nothing to hand over, whatever the download threw.
                    if (!token.IsCancellationRequested) world.Posts.Post(() => Fail(e));
                }
            }, CancellationToken.None);
        }

        private unsafe void Show(RlImage image)
        {
            if (_disposed || image.Data == null)
            {
                if (image.Data != null) RL.UnloadImage(image);
                if (!_disposed) Fail(new InvalidDataException("the picture could not be decoded"));
                return;
            }
            Texture = RL.LoadTextureFromImage(image);
            RL.UnloadImage(image);
            RL.SetTextureFilter(Texture, TextureFilter.Bilinear);
            RL.SetTextureWrap(Texture, TextureWrap.Clamp);
            Status = VideoStatus.Showing;
        }

        private void Fail(Exception e)
        {
            if (_disposed) return;
            Status = VideoStatus.Failed;
            owner.World.Log.Write(LogLevel.Warning, $"Video {Url} shows nothing: {e.Message}");
        }

        public void Update(float dt) { }

        public void Dispose()
        {
            if (_disposed) return;
            _disposed = true;
            _cancel.Cancel();
            if (Status == VideoStatus.Showing) RL.UnloadTexture(Texture);
            Texture = default;
            owner._streams.Remove(this);
        }
    }

    private World World => world;

    /// <summary>Web addresses through HTTP; file URLs and plain paths from the disk.</summary>
    private static async Task<byte[]> Fetch(string url, CancellationToken token)
    {
        if (Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps))
        {
            using var response = await Http.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
            response.EnsureSuccessStatusCode();
            if (response.Content.Headers.ContentLength > MaxBytes) throw new InvalidDataException("the file is too large");
            return await response.Content.ReadAsByteArrayAsync(token).ConfigureAwait(false);
        }
        var path = uri is { IsFile: true } ? uri.LocalPath : url;
        return await File.ReadAllBytesAsync(path, token).ConfigureAwait(false);
    }

    /// <summary>The file type raylib decodes, told by the first bytes (a URL's name need not end in one).</summary>
    internal static string? PictureKind(ReadOnlySpan<byte> b)
    {
        if (b.Length >= 8 && b[0] == 0x89 && b[1] == 'P' && b[2] == 'N' && b[3] == 'G') return ".png";
        if (b.Length >= 3 && b[0] == 0xFF && b[1] == 0xD8 && b[2] == 0xFF) return ".jpg";
        if (b.Length >= 6 && b[0] == 'G' && b[1] == 'I' && b[2] == 'F' && b[3] == '8') return ".gif";
        if (b.Length >= 2 && b[0] == 'B' && b[1] == 'M') return ".bmp";
        if (b.Length >= 4 && b[0] == 'q' && b[1] == 'o' && b[2] == 'i' && b[3] == 'f') return ".qoi";
        return null;
    }
}
