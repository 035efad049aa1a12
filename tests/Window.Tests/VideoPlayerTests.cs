/*
 * Tests when the player opens, updates and disposes a stream, with no window or network involved.
 * Player writes a one-object scene, puts the given backend into the world before loading it, and
 * hands back the component. The tests then change the player, advance time with Step, and read
 * what FakeBackend and its FakeStream objects recorded.
 */
using BeetleSummer.Engine;

namespace BeetleSummer.Window.Tests;

/// <summary>The video player component against a backend that records what it was asked, and with no backend at all.</summary>
public sealed class VideoPlayerTests
{
    private sealed class FakeBackend : IVideoBackend
    {
        public List<FakeStream> Opened { get; } = [];
        public IVideoStream Open(string url)
        {
            var s = new FakeStream(url);
            Opened.Add(s);
            return s;
        }
    }

    private sealed class FakeStream(string url) : IVideoStream
    {
        public string Url { get; } = url;
        /// <summary>
        /// Settable so that a test can force a failure; otherwise it stays Loading, which the
        /// player already counts as playing.
        /// </summary>
        public VideoStatus Status { get; set; } = VideoStatus.Loading;
        public int Width => 0;
        public int Height => 0;
        public int Updates { get; private set; }
        public bool Disposed { get; private set; }
        public void Update(float dt) => Updates++;
        public void Dispose() => Disposed = true;
    }

    private static (TestAssets, GameHarness, VideoPlayer) Player(IVideoBackend? backend, string url = "", bool playOnAwake = true)
    {
        var assets = new TestAssets().Scene("S", $$"""
            objects:
              - name: Canvas
                components: [ { type: Canvas } ]
                children:
                  - name: _pomuimg
                    rect: { size: [320, 180] }
                    components: [ { type: VideoPlayer, url: "{{url}}", playOnAwake: {{(playOnAwake ? "true" : "false")}} } ]
            """);
        var h = new GameHarness(new HarnessOptions { AssetRoot = assets.Root });
        // Set before the scene loads, because playOnAwake may start the player as soon as it
        // exists.
        h.World.Video = backend;
        h.LoadScene("S");
        return (assets, h, h.Get("Canvas/_pomuimg").GetComponent<VideoPlayer>()!);
    }

    [Fact]
    public void A_url_given_after_start_plays_and_a_new_url_replaces_the_old_one()
    {
        var backend = new FakeBackend();
        var (assets, h, player) = Player(backend);
        // Locals are disposed in reverse order, so the harness closes before the asset folder it
        // reads from.
        using var _ = assets;
        using var __ = h;
        h.Step(2);
        // playOnAwake is true here, yet an empty url must not reach the backend.
        Assert.Empty(backend.Opened);
        Assert.False(player.isPlaying);

        player.url = "http://127.0.0.1/a.png";
        h.Step();
        Assert.True(player.isPlaying);
        Assert.Equal(["http://127.0.0.1/a.png"], backend.Opened.Select(s => s.Url));
        h.Step(3);
        Assert.Single(backend.Opened);
        // A lower bound, since the step that opened the stream may or may not have updated it too.
        Assert.True(backend.Opened[0].Updates >= 3);

        player.url = "http://127.0.0.1/b.png";
        h.Step();
        Assert.Equal(2, backend.Opened.Count);
        Assert.True(backend.Opened[0].Disposed);
        Assert.Same(backend.Opened[1], player.Stream);
    }

    [Fact]
    public void Stop_and_destruction_let_go_of_the_stream_and_a_failed_url_stops_playing()
    {
        var backend = new FakeBackend();
        var (assets, h, player) = Player(backend, "http://127.0.0.1/a.png", playOnAwake: false);
        using var _ = assets;
        using var __ = h;
        h.Step(2);
        Assert.Empty(backend.Opened);

        // Play opens the stream at once: Single would throw if that waited for a step.
        player.Play();
        var first = backend.Opened.Single();
        ((FakeStream)player.Stream!).Status = VideoStatus.Failed;
        Assert.False(player.isPlaying);
        player.Stop();
        Assert.True(first.Disposed);
        Assert.Null(player.Stream);
        // Steps after Stop must not reopen the url that is still set.
        h.Step(2);
        Assert.Single(backend.Opened);

        player.Play();
        var second = backend.Opened[1];
        // The stream is checked after a step, so destruction may be carried out late.
        h.World.Destroy(player.Owner);
        h.Step();
        Assert.True(second.Disposed);
    }

    [Fact]
    public void Without_a_backend_the_player_plays_nothing_visible_and_says_it_plays()
    {
        var (assets, h, player) = Player(null, "http://127.0.0.1/a.png");
        using var _ = assets;
        using var __ = h;
        h.Step();
        // With no stream to report a status, having been told to play is enough.
        Assert.True(player.isPlaying);
        Assert.Null(player.Stream);
        player.Stop();
        Assert.False(player.isPlaying);
    }
}
