/*
 * Checks VideoPlayer from web request to drawn pixels. A loopback server hands out bytes held in
 * memory, Banner writes a scene whose player points at that server, and WindowRun steps frames
 * until the player's stream reports Showing or Failed. Pixels, the playing flag and, for failures,
 * the log are then checked. The server has to exist before the scene is written, because the url
 * contains its port.
 */
using System.Net;
using System.Net.Sockets;
using BeetleSummer.Engine;
using RlColor = Raylib_cs.Color;
using RL = Raylib_cs.Raylib;

namespace BeetleSummer.Window.Tests;

/// <summary>The banner's video player in the window, fed by a web server on the loopback address.</summary>
public sealed class VideoTests
{
    /// <summary>Serves fixed bodies by path on 127.0.0.1 until disposed; anything else is 404.</summary>
    internal sealed class LoopbackServer : IDisposable
    {
        private readonly HttpListener _listener = new();
        private readonly Dictionary<string, byte[]> _files;

        public LoopbackServer(Dictionary<string, byte[]> files)
        {
            _files = files;
            // HttpListener needs a definite port in its prefix, so a socket bound to port 0 gets a
            // free one from the system. It is stopped before the listener starts, since both
            // cannot hold the port.
            var probe = new TcpListener(IPAddress.Loopback, 0);
            probe.Start();
            var port = ((IPEndPoint)probe.LocalEndpoint).Port;
            probe.Stop();
            // HttpListener prefixes must end in a slash, so callers append paths without a leading
            // one.
            Base = $"http://127.0.0.1:{port}/";
            _listener.Prefixes.Add(Base);
            _listener.Start();
            // Requests are answered on the thread pool while the test thread is busy stepping
            // frames; the loop ends when Dispose closes the listener.
            _ = Task.Run(Serve);
        }

        public string Base { get; }

        private async Task Serve()
        {
            while (_listener.IsListening)
            {
                HttpListenerContext ctx;
                // Closing the listener makes the pending wait throw, which is the normal way out
                // of this loop.
                try { ctx = await _listener.GetContextAsync(); }
                catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException) { return; }
                // AbsolutePath starts with a slash, so the dictionary's keys must too.
                if (_files.TryGetValue(ctx.Request.Url!.AbsolutePath, out var body))
                {
                    // The length goes out with the headers, so it must be set before the first
                    // body byte is written.
                    ctx.Response.ContentLength64 = body.Length;
                    await ctx.Response.OutputStream.WriteAsync(body);
                }
                else ctx.Response.StatusCode = 404;
                ctx.Response.Close();
            }
        }

        public void Dispose() => _listener.Close();
    }

    internal static unsafe byte[] Png(RlColor colour)
    {
        var image = RL.GenImageColor(64, 36, colour);
        var size = 0;
        byte* data;
        // The native side reads the type as a C string, hence the explicit terminator. The buffer
        // returned belongs to raylib, so it is copied to a managed array before MemFree.
        fixed (byte* type = ".png\0"u8) data = RL.ExportImageToMemory(image, (sbyte*)type, &size);
        var bytes = new ReadOnlySpan<byte>(data, size).ToArray();
        RL.MemFree(data);
        RL.UnloadImage(image);
        return bytes;
    }

    /// <summary>
    /// In the 1280×720 window the banner spans x 480 to 800 and y 270 to 450, and the player, inset
    /// by 10, spans 490 to 790 and 280 to 440. The title takes the banner's lowest 40 rows, from y
    /// 410. With two dollar signs only the doubled braces insert the url; single ones stay YAML.
    /// </summary>
    private static TestAssets Banner(string url) => new TestAssets().Fonts().Scene("Banner", $$"""
        objects:
          - name: Main Camera
            components: [ { type: Camera, backgroundColor: "#336699" } ]
          - name: Canvas
            components: [ { type: Canvas } ]
            children:
              - name: POMUBanner
                rect: { anchor: [0.5, 0.5], size: [320, 180] }
                components: [ { type: Image, color: "#000000" } ]
                children:
                  - name: _pomuimg
                    rect: { stretch: 10 }
                    components: [ { type: VideoPlayer, url: "{{url}}" } ]
                  - name: _pomutitle
                    rect: { anchor: [0.5, 0], pivot: [0.5, 0], size: [300, 40] }
                    components: [ { type: Image, color: "#FFFFFF" } ]
        """);

    [SkippableFact]
    public void A_picture_url_shows_as_a_still_in_the_players_rectangle_under_later_siblings()
    {
        Display.Require();
        // Disposal runs in reverse order, so the window closes before its assets are deleted and
        // the server stops.
        using var server = new LoopbackServer(new() { ["/PomuBanner/clip.png"] = Png(new RlColor(255, 128, 0, 255)) });
        using var assets = Banner(server.Base + "PomuBanner/clip.png");
        using var run = new WindowRun(assets.Root);
        run.Load("Banner");
        var player = run.Get("Canvas/POMUBanner/_pomuimg").GetComponent<VideoPlayer>()!;
        // A stream that is still null counts as not yet showing, so the wait goes on.
        Assert.True(run.FramesUntil(() => player.Stream?.Status == VideoStatus.Showing, 600), "the picture never arrived");
        var shot = run.Shoot("video");
        // The banner is 320×180 around the centre; the player fills it less 10 pixels; the title bar covers its bottom.
        Assert.True(shot.Is(640, 330, new RlColor(255, 128, 0, 255), 4), "picture: " + shot.Describe(640, 330));
        // Row 425 lies inside both player and title, so white here proves the later sibling is
        // drawn on top.
        Assert.True(shot.Is(640, 425, new RlColor(255, 255, 255, 255), 4), "title over the picture: " + shot.Describe(640, 425));
        // Column 485 falls in the 10 pixel gap between the banner's edge at 480 and the player's
        // at 490.
        Assert.True(shot.Is(485, 360, new RlColor(0, 0, 0, 255), 4), "the banner's own frame outside the player: " + shot.Describe(485, 360));
        Assert.True(player.isPlaying);
    }

    /// <summary>
    /// The first case is served but its content is no picture; the second is absent from the
    /// server's dictionary and gets a 404.
    /// </summary>
    [SkippableTheory]
    [InlineData("PomuBanner/clip.mp4", "not a picture")]
    [InlineData("PomuBanner/missing.png", "404")]
    public void A_url_that_cannot_be_shown_shows_nothing_and_is_logged(string path, string reason)
    {
        Display.Require();
        using var server = new LoopbackServer(new() { ["/PomuBanner/clip.mp4"] = [0, 0, 0, 0x18, (byte)'f', (byte)'t', (byte)'y', (byte)'p', (byte)'m', (byte)'p', (byte)'4', (byte)'2'] });
        using var assets = Banner(server.Base + path);
        using var run = new WindowRun(assets.Root);
        run.Load("Banner");
        var player = run.Get("Canvas/POMUBanner/_pomuimg").GetComponent<VideoPlayer>()!;
        Assert.True(run.FramesUntil(() => player.Stream?.Status == VideoStatus.Failed, 600), "the failure never came");
        Assert.False(player.isPlaying);
        // One warning must carry both the path and the reason, so an unrelated warning cannot
        // satisfy the check.
        Assert.Contains(run.Log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains(path, StringComparison.Ordinal) && l.Message.Contains(reason, StringComparison.Ordinal));
        Assert.True(run.Shoot("no-video").Is(640, 330, new RlColor(0, 0, 0, 255), 4), "the banner stays as it is under an empty player");
    }
}
