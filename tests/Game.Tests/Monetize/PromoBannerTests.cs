/*
 * Checks the hub's promo banner against a small web server on the loopback address. The usual
 * path: Server is given answers by path, Hub points the two list addresses at it and loads the
 * scene, Settle waits for the banner's Download task and steps the frames that take up its result,
 * and the assertions read the scene, the log and Server.Asked. Waiting on the task and stepping
 * frames are separate steps, because a finished download changes nothing on screen by itself. The
 * last cases need no server: one hands entries straight to the control to measure its random
 * choice, the others call PromoList on plain strings.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Xml;
using BeetleSummer.Engine;
using BeetleSummer.Game;

namespace BeetleSummer.Game.Tests;

// The hub's banner for other apps against a web server on the loopback address: which list it reads, which entry
// it shows, what it opens, and that a bad, slow or missing list leaves it hidden without holding up a frame.
public sealed class PromoBannerTests
{
    /// <summary>Answers by path on 127.0.0.1 (port chosen by the system) until disposed; unknown paths are 404.
    /// Remembers every path asked.</summary>
    private sealed class Server : IDisposable
    {
        private readonly HttpListener _listener = new();
        private readonly Dictionary<string, Answer> _answers;
        /// <summary>
        /// Cancelled by Dispose to cut short the delays and writes of replies still under way, so
        /// that a ten-second answer does not outlive its test.
        /// </summary>
        private readonly CancellationTokenSource _stop = new();
        /// <summary>
        /// Replies run on pool threads while the test's thread reads this, hence a concurrent
        /// queue.
        /// </summary>
        public ConcurrentQueue<string> Asked { get; } = new();

        /// <summary>
        /// Picks a port, starts listening and only then starts the serving loop, which would end at
        /// once if it found the listener not yet listening.
        /// </summary>
        public Server(Dictionary<string, Answer> answers)
        {
            _answers = answers;
            // The listener's prefix has to name its port, so a throwaway socket on port 0 lets the
            // system pick a free one. It is stopped first because the HTTP listener needs that
            // port for itself.
            var probe = new TcpListener(IPAddress.Loopback, 0);
            probe.Start();
            var port = ((IPEndPoint)probe.LocalEndpoint).Port;
            probe.Stop();
            // A listener prefix must end in a slash. Callers therefore append paths without their
            // leading one: Base + A[1..] ends in /a/PomuBanner/ with no doubled slash.
            Base = $"http://127.0.0.1:{port}/";
            _listener.Prefixes.Add(Base);
            _listener.Start();
            _ = Task.Run(Serve);
        }

        public string Base { get; }

        private async Task Serve()
        {
            while (_listener.IsListening)
            {
                HttpListenerContext ctx;
                // Dispose closes the listener while this call is pending. The exception that
                // follows is the normal end of the loop, so it returns quietly.
                try { ctx = await _listener.GetContextAsync(); }
                catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException) { return; }
                // Each reply gets a task of its own: a primary answer still in its delay must not
                // keep the loop from accepting the fallback request.
                _ = Task.Run(() => Reply(ctx));
            }
        }

        /// <summary>
        /// Sends the answer stored for the path. Failures on the way are swallowed, since a client
        /// that gave up on a slow or oversized body may have hung up, and Dispose cancels the
        /// waits.
        /// </summary>
        private async Task Reply(HttpListenerContext ctx)
        {
            var path = ctx.Request.Url!.AbsolutePath;
            // Noted before the lookup, so a path that ends as 404 counts as asked too.
            Asked.Enqueue(path);
            try
            {
                if (!_answers.TryGetValue(path, out var a))
                {
                    ctx.Response.StatusCode = 404;
                    ctx.Response.Close();
                    return;
                }
                ctx.Response.StatusCode = a.Status;
                var body = Encoding.UTF8.GetBytes(a.Body);
                if (a.Delay > TimeSpan.Zero)
                {
                    // A slow server: the headers at once, the body after the delay.
                    ctx.Response.SendChunked = true;
                    // Chunked sending needs no length up front, so this flush can send the headers
                    // while the body is unwritten. The client's wait then falls inside the body.
                    await ctx.Response.OutputStream.FlushAsync();
                    await Task.Delay(a.Delay, _stop.Token);
                }
                await ctx.Response.OutputStream.WriteAsync(body, _stop.Token);
                ctx.Response.Close();
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or OperationCanceledException or InvalidOperationException)
            {
            }
        }

        public void Dispose()
        {
            // Cancelling wakes the replies sleeping in their delay; closing then ends the pending
            // accept in Serve.
            _stop.Cancel();
            _listener.Close();
        }
    }

    /// <summary>
    /// One canned reply. Delay defaults to zero, which Reply takes as sending the body straight
    /// away.
    /// </summary>
    public sealed record Answer(string Body, int Status = 200, TimeSpan Delay = default);

    /// <summary>
    /// Values are inserted without any XML escaping, so a case can put an entity, a CDATA section
    /// or an escaped ampersand in a field and see what becomes of it. The {localhost} mark in the
    /// image is replaced by the base address of the list being read.
    /// </summary>
    private static string Entry(string title, string pkg = "jp.example.frogs", string type = "android", string image = "{localhost}clip.png", string link = "market://details?id=jp.example.frogs") =>
        $"<banner><type>{type}</type><bntype>1</bntype><title>{title}</title><image>{image}</image><link>{link}</link><pkgname>{pkg}</pkgname></banner>";

    private static string List(params string[] entries) => "<?xml version=\"1.0\"?>\n<banners>\n" + string.Join("\n", entries) + "\n</banners>\n";

    /// <summary>
    /// Directories of the primary and the fallback source. They keep the leading slash that
    /// AbsolutePath has, so A + "banner.xml" matches a request as it arrives; A[1..] drops it for
    /// joining to Base.
    /// </summary>
    private const string A = "/a/PomuBanner/", B = "/b/PomuBanner/";

    /// <summary>The shipped hub after the tutorial, its banner asking the server's two sources.</summary>
    private static GameHarness Hub(Server server, double timeout = 2, string? primary = null)
    {
        var h = new GameHarness(new HarnessOptions { AssetRoot = TestGame.ShippedAssets, Language = "English", ComponentAssemblies = [GameEntry.Assembly], Boot = GameEntry.Boot });
        // Set before the scene loads, because the banner already has its download by the end of
        // the first step. MaxBytes is low enough for the 5000-character title in Lists to exceed
        // it.
        PromoSettings.Use(h.World, new PromoSettings { PrimaryBaseUrl = primary ?? server.Base + A[1..], FallbackBaseUrl = server.Base + B[1..], Timeout = timeout, MaxBytes = 4096 });
        h.World.MakeCurrent();
        h.Prefs.SetInt("_keyTutorial", 3);
        h.LoadScene("SampleScene");
        h.Step();
        return h;
    }

    /// <summary>
    /// Single fails the test if the scene holds no banner control or more than one.
    /// </summary>
    private static PomuBannerControl Banner(GameHarness h) => h.World.AllObjects(false).Select(o => o.GetComponent<PomuBannerControl>()).Single(c => c is not null)!;

    // The frame loop is the test's own thread: waiting here blocks nothing the download needs.
    private static bool Ends(Task download, double seconds) => download.Wait(TimeSpan.FromSeconds(seconds));

    /// <summary>Waits for the download itself (bounded), then steps the frames that take its result.</summary>
    private static void Settle(GameHarness h)
    {
        // A null task here would mean that no download was started, as happens when no sources are
        // set.
        var download = Banner(h).Download;
        Assert.NotNull(download);
        Assert.True(Ends(download, 20), "the download never ended");
        h.Step(2);
    }

    /// <summary>
    /// The last column tells a failed list from one with nothing to show. An error status, a
    /// missing file and a malformed, oversized or late answer all send the banner to the fallback.
    /// A list read whole whose entries are our own package or for other platforms ends the search
    /// with the banner hidden. The type is compared exactly, so "Android" and "android " are passed
    /// over.
    /// </summary>
    public static TheoryData<string, Answer?, Answer?, string?, bool> Lists => new()
    {
        // what the case is, primary's answer, fallback's answer, the title shown (null: hidden), fallback asked
        { "primary good", new(List(Entry("Frogs"))), new(List(Entry("Other"))), "Frogs", false },
        { "primary error, fallback good", new("oops", 500), new(List(Entry("Fallback"))), "Fallback", true },
        { "primary missing, fallback good", null, new(List(Entry("Fallback"))), "Fallback", true },
        { "only our own package", new(List(Entry("Us", pkg: GameEntry.PackageId))), null, null, false },
        { "other platforms only", new(List(Entry("iOS", type: "ios"), Entry("Caps", type: "Android"), Entry("Space", type: "android "))), null, null, false },
        { "ours and another: the other", new(List(Entry("Us", pkg: GameEntry.PackageId), Entry("Them", type: "ios"), Entry("Frogs"))), null, "Frogs", false },
        { "malformed, fallback good", new(List(Entry("Broken")).Replace("</banners>", "</banner>", StringComparison.Ordinal)), new(List(Entry("Fallback"))), "Fallback", true },
        { "a DTD with an entity", new("<!DOCTYPE banners [<!ENTITY e \"Evil\">]>\n<banners>" + Entry("&e;") + "</banners>"), new(List(Entry("Fallback"))), "Fallback", true },
        { "an unknown entity", new(List(Entry("&e;"))), null, null, true },
        { "too large, fallback good", new(List(Entry("Big" + new string('x', 5000)))), new(List(Entry("Fallback"))), "Fallback", true },
        { "too slow, fallback good", new(List(Entry("Slow")), Delay: TimeSpan.FromSeconds(10)), new(List(Entry("Fallback"))), "Fallback", true },
        { "both failing", new("", 503), new("nope", 500), null, true },
        { "text around the banners", new("junk <b>before</b>" + Entry("Frogs") + " and after"), null, "Frogs", false },
    };

    /// <summary>
    /// Serves the given lists, lets the download end and compares the outcome. Example: the primary
    /// answers 500 and the fallback lists "Fallback", so both paths are asked, the title reads
    /// "Fallback" and the picture's address lies in B's directory.
    /// </summary>
    [Theory]
    [MemberData(nameof(Lists))]
    public void The_banner_shows_an_entry_of_the_first_list_read_to_its_end(string what, Answer? primary, Answer? fallback, string? shown, bool fallbackAsked)
    {
        var answers = new Dictionary<string, Answer>();
        // A null answer leaves the path unknown to the server, which makes it a 404.
        if (primary is not null) answers[A + "banner.xml"] = primary;
        if (fallback is not null) answers[B + "banner.xml"] = fallback;
        using var server = new Server(answers);
        // Half a second keeps the ten-second case short: the primary times out and the fallback is
        // asked.
        using var h = Hub(server, timeout: 0.5);
        Settle(h);

        var banner = Banner(h);
        Assert.True(server.Asked.Contains(A + "banner.xml"), what);
        Assert.Equal(fallbackAsked, server.Asked.Contains(B + "banner.xml"));
        if (shown is null)
        {
            // Hidden is checked twice over: no entry was chosen, and the view is not active.
            Assert.Null(banner.bnt);
            Assert.False(h.IsActive("Canvas/POMUBanner/_pomuview"), what + ": the banner shows");
            return;
        }
        Assert.Equal(shown, h.TextOf("Canvas/POMUBanner/_pomuview/_pomutitle"));
        // A picture named from the list's own place is fetched from the server that gave the list.
        var from = fallbackAsked ? B : A;
        Assert.Equal(server.Base + from[1..] + "clip.png", h.Get("Canvas/POMUBanner/_pomuview/_pomuimg").GetComponent<VideoPlayer>()!.url);
        // Falling back has to leave a trace in the log that names the full address of the primary
        // list.
        if (fallbackAsked) Assert.Contains(h.Log.Lines, l => l.Level is LogLevel.Warning or LogLevel.Debug && l.Message.Contains(server.Base + A[1..] + "banner.xml", StringComparison.Ordinal));
    }

    /// <summary>
    /// A single entry settles the random choice, so the link to expect is known.
    /// </summary>
    [Fact]
    public void A_tap_opens_the_link_on_show_and_does_nothing_while_hidden()
    {
        using var server = new Server(new() { [A + "banner.xml"] = new(List(Entry("Frogs", link: "https://example.org/frogs?a=1&amp;b=2"))) });
        using var h = Hub(server);
        // Hidden, the banner takes no tap: the press goes to whatever lies below.
        Assert.False(h.IsActive("Canvas/POMUBanner/_pomuview"));
        // Called on the control itself, so the check inside OnClick is tested without relying on
        // the hidden view to stop the press.
        Banner(h).OnClick();
        Assert.Empty(h.World.Device.OpenedUrls);

        Settle(h);
        h.Click("Canvas/POMUBanner/_pomuview");
        // Values are taken as they stand between their tags: the entity is not decoded.
        Assert.Equal(["https://example.org/frogs?a=1&amp;b=2"], h.World.Device.OpenedUrls);
    }

    [Fact]
    public void Off_the_network_the_hub_starts_at_once_and_the_banner_stays_hidden()
    {
        // Both sources hold their answer for longer than the timeout: the hub's first frames do not wait for them.
        var slow = new Answer(List(Entry("Slow")), Delay: TimeSpan.FromSeconds(10));
        using var server = new Server(new() { [A + "banner.xml"] = slow, [B + "banner.xml"] = slow });
        using var h = Hub(server, timeout: 1);
        var download = Banner(h).Download!;
        // Neither source can have answered or timed out this early: the bodies come after ten
        // seconds and each timeout is one second. A completed task would mean that the start had
        // waited.
        Assert.False(download.IsCompleted, "the hub's start waited for the download");
        Settle(h);
        Assert.False(h.IsActive("Canvas/POMUBanner/_pomuview"));
        // One line for each source, as both run into their own timeout.
        Assert.Equal(2, h.Log.Lines.Count(l => l.Level == LogLevel.Debug && l.Message.Contains("no complete answer", StringComparison.Ordinal)));

        // A port where nobody listens fails just as quietly.
        var closed = new TcpListener(IPAddress.Loopback, 0);
        // Opening and closing a listener yields a port number with nobody behind it, so a
        // connection there is refused instead of running into the timeout.
        closed.Start();
        var port = ((IPEndPoint)closed.LocalEndpoint).Port;
        closed.Stop();
        // Only the primary changes. The fallback is still the slow answer, so this banner too ends
        // hidden, after the default timeout of two seconds.
        using var h2 = Hub(server, primary: $"http://127.0.0.1:{port}/PomuBanner/");
        Settle(h2);
        Assert.Contains(h2.Log.Lines, l => l.Level == LogLevel.Debug && l.Message.Contains($"127.0.0.1:{port}", StringComparison.Ordinal));
        Assert.False(h2.IsActive("Canvas/POMUBanner/_pomuview"));
    }

    /// <summary>
    /// The numbers single out the cause: the server holds the body for 10 seconds and the timeout
    /// is 30, so a download that ends within the 5 seconds allowed was ended by the scene change.
    /// </summary>
    [Fact]
    public void Leaving_the_hub_before_the_list_comes_ends_the_download_and_shows_nothing_later()
    {
        using var server = new Server(new() { [A + "banner.xml"] = new(List(Entry("Late")), Delay: TimeSpan.FromSeconds(10)) });
        using var h = Hub(server, timeout: 30);
        var download = Banner(h).Download!;
        h.LoadScene("Title");
        h.Step();
        Assert.True(Ends(download, 5), "the download went on after the scene ended");
        // The server has no answer for this path, but a request for it would still be recorded.
        Assert.False(server.Asked.Contains(B + "banner.xml"), "the fallback was asked after the scene ended");
    }

    [Fact]
    public void With_no_sources_nothing_is_downloaded()
    {
        // Built without Hub, so PromoSettings.Use is not called and the world is given no sources.
        using var h = new GameHarness(new HarnessOptions { AssetRoot = TestGame.ShippedAssets, Language = "English", ComponentAssemblies = [GameEntry.Assembly], Boot = GameEntry.Boot });
        h.World.MakeCurrent();
        h.Prefs.SetInt("_keyTutorial", 3);
        h.LoadScene("SampleScene");
        h.Step(3);
        Assert.Null(Banner(h).Download);
        Assert.False(h.IsActive("Canvas/POMUBanner/_pomuview"));
    }

    [Fact]
    public void Each_of_three_entries_is_chosen_about_a_third_of_the_time_and_a_single_entry_always()
    {
        using var game = new TestGame();
        // The names and nesting repeat those of the shipped hub, because the control's view is
        // looked up by the same paths here.
        game.Scene("B", """
              - name: Canvas
                components: [ { type: Canvas } ]
                children:
                  - name: POMUBanner
                    components: [ { type: PomuBannerControl } ]
                    children:
                      - name: _pomuview
                        children:
                          - name: _pomuimg
                            components: [ { type: VideoPlayer } ]
                          - name: _pomutitle
                            components: [ { type: Label } ]
            """);
        var h = game.H;
        // Makes one draw and returns its title. Loading the scene again gives a control that has
        // not chosen yet; the list is set by hand, and the next step chooses and fills the view.
        // Comparing the picture with the chosen entry guards against a title from one entry and an
        // image from another.
        string Shown(params string[] titles)
        {
            h.LoadScene("B");
            h.Step();
            var c = Banner(h);
            c.bnList = [.. titles.Select(t => new Dictionary<string, string> { ["type"] = "android", ["bntype"] = "1", ["title"] = t, ["image"] = t + ".png", ["link"] = "https://x/" + t })];
            h.Step();
            Assert.Equal(c.bnt!["image"], h.Get("Canvas/POMUBanner/_pomuview/_pomuimg").GetComponent<VideoPlayer>()!.url);
            return h.TextOf("Canvas/POMUBanner/_pomuview/_pomutitle")!;
        }

        var counts = new Dictionary<string, int> { ["a"] = 0, ["b"] = 0, ["c"] = 0 };
        // The standard deviation of one count is the square root of 600 × 1/3 × 2/3, about 11.5,
        // so bounds 60 away from 200 on either side hardly ever fail by chance.
        const int Draws = 600;
        for (var i = 0; i < Draws; i++) counts[Shown("a", "b", "c")]++;
        // A fair third is 200 each; 140 is more than five standard deviations below it.
        Assert.All(counts, kv => Assert.InRange(kv.Value, 140, 260));
        for (var i = 0; i < 5; i++) Assert.Equal("solo", Shown("solo"));
    }

    /// <summary>
    /// Spaces and CDATA stay as written, {localhost} is replaced at both places, and an entry
    /// lacking fields is dropped without harm to its neighbours. A DOCTYPE or an unclosed tag
    /// refuses the whole text.
    /// </summary>
    public static TheoryData<string, string?> Reads => new()
    {
        // the list, what it reads as ("title|image" per entry, ";" between; null: refused as a whole)
        { Entry(" spaced ", image: "{localhost}x.png{localhost}"), " spaced |http://h/PomuBanner/x.pnghttp://h/PomuBanner/" },
        { Entry("A") + "<banner><type>android</type><title>no link</title></banner>" + Entry("B"), "A|http://h/PomuBanner/clip.png;B|http://h/PomuBanner/clip.png" },
        { Entry("<![CDATA[raw]]>"), "<![CDATA[raw]]>|http://h/PomuBanner/clip.png" },
        { "<!DOCTYPE banners SYSTEM \"http://h/evil.dtd\"><banners>" + Entry("A") + "</banners>", null },
        { Entry("A") + "<banner><type>android</type>", null },
        { "<banners>" + Entry("A"), null },
    };

    [Theory]
    [MemberData(nameof(Reads))]
    public void Lists_are_read_as_they_stand_and_refused_whole_when_not_well_formed(string text, string? expected)
    {
        var into = new List<Dictionary<string, string>>();
        if (expected is null)
        {
            // Each refused text holds the complete entry A, yet nothing may reach the caller's
            // list: entries must not be added before the whole text has proved well formed.
            Assert.ThrowsAny<Exception>(() => PromoList.Read(text, "http://h/PomuBanner/", GameEntry.PackageId, 4096, into));
            Assert.Empty(into);
            return;
        }
        PromoList.Read(text, "http://h/PomuBanner/", GameEntry.PackageId, 4096, into);
        Assert.Equal(expected, string.Join(";", into.Select(e => e["title"] + "|" + e["image"])));
        // The pkgname written by Entry is not among the keys kept. The order of the keys is
        // compared as well.
        Assert.All(into, e => Assert.Equal(["type", "bntype", "title", "image", "link"], e.Keys));
    }

    [Fact]
    public void The_value_between_two_tags_is_the_first_after_the_first_opening()
    {
        // The first pair wins: b, not c.
        Assert.Equal("b", PromoList.m("<x>b</x><x>c</x>", "<x>", "</x>"));
        // The closing tag is looked for after the opening one, so the stray one in front is
        // ignored and the value is empty.
        Assert.Equal("", PromoList.m("</x><x></x>", "<x>", "</x>"));
        // Without a closing tag it throws instead of returning the rest of the text; the next line
        // expects the same when the opening is missing.
        Assert.Throws<FormatException>(() => PromoList.m("<x>open", "<x>", "</x>"));
        Assert.Throws<FormatException>(() => PromoList.m("none", "<x>", "</x>"));
    }
}
