/*
 * Runs a small HTTP server on background tasks in the same process as the game window, and steps
 * the window through five pairs of primary and fallback addresses. For each pair Run sets the
 * promotion settings, loads the hub again, finds its banner control and times frames until the
 * banner's download is over. The first path segment of an address selects the server's answer, so
 * the case names and the server's switch must agree.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using BeetleSummer.Engine;
using BeetleSummer.Game;

namespace BeetleSummer.WindowBench;

/// <summary>
/// Frame times of the hub in the window while its promotion banner downloads its list from a server on the loopback
/// address that answers well, fails, answers too slowly, too much or malformed, and with no sources at all (the floor).
/// Every whole frame from the hub's load until the download has ended and a second more has run is timed.
/// </summary>
internal static class PromoBench
{
    private const string Good = "<banners><banner><type>android</type><bntype>1</bntype><title>Frogs</title><image>{localhost}clip.png</image><link>https://example.org/</link><pkgname>jp.example.frogs</pkgname></banner></banners>";

    public static void Run()
    {
        using var session = new Session(Path.Combine(AppContext.BaseDirectory, "assets"), [GameEntry.Assembly], GameEntry.Boot);
        var world = session.World;
        world.MakeCurrent();
        world.Prefs.SetInt("_keyTutorial", 3);

        // HttpListener needs a definite port in its prefix, so a socket bound to port 0 lets the
        // system choose a free one and is closed before the server takes it.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        var root = $"http://127.0.0.1:{port}/";
        using var listener = new HttpListener();
        listener.Prefixes.Add(root);
        listener.Start();
        _ = Task.Run(async () =>
        {
            while (listener.IsListening)
            {
                HttpListenerContext ctx;
                try { ctx = await listener.GetContextAsync(); }
                catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException) { return; }
                // Each request is answered in a task of its own, so the three seconds of a slow
                // answer do not hold up accepting the next request.
                _ = Task.Run(async () =>
                {
                    try
                    {
                        var path = ctx.Request.Url!.AbsolutePath;
                        var body = path switch
                        {
                            "/good/PomuBanner/banner.xml" => Good,
                            "/large/PomuBanner/banner.xml" => new string('x', 200_000),
                            "/bad/PomuBanner/banner.xml" => "<banners><banner><type>android</type></banners>",
                            "/slow/PomuBanner/banner.xml" => Good,
                            _ => null,
                        };
                        // Paths with no body fail by kind: /fail/PomuBanner/banner.xml gives 500,
                        // while anything not ending in .xml, such as a picture, gives 404.
                        if (body is null) ctx.Response.StatusCode = path.EndsWith(".xml", StringComparison.Ordinal) ? 500 : 404;
                        else
                        {
                            // Three seconds is well past the 1 s timeout set below. The client may
                            // be gone by the time of the write, and the catch below ends such a
                            // request quietly.
                            if (path.StartsWith("/slow/", StringComparison.Ordinal)) await Task.Delay(3000);
                            await ctx.Response.OutputStream.WriteAsync(Encoding.UTF8.GetBytes(body));
                        }
                        ctx.Response.Close();
                    }
                    catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException) { }
                });
            }
        });

        // An untimed load and 120 frames come first, so that one-time costs do not fall on the
        // floor case.
        world.Scenes.LoadSceneNow("SampleScene");
        for (var i = 0; i < 120; i++) session.Window.Frame();
        Report.Line($"The hub in the window at 1280×720 while the promotion list downloads (timeout 1 s), whole frames from the load:");
        foreach (var (what, primary, fallback) in new[]
        {
            ("no sources (floor)", "", ""),
            ("both failing (500)", "fail", "fail"),
            ("both too slow", "slow", "slow"),
            ("too large, then malformed", "large", "bad"),
            ("nobody listening, then good", "closed", "good"),
        })
        {
            // An empty name stays an empty address, "closed" gets a port that was just released,
            // and any other name becomes a path on the server: "slow" gives root +
            // slow/PomuBanner/.
            string Url(string name) => name.Length == 0 ? "" : name == "closed" ? $"http://127.0.0.1:{Closed()}/PomuBanner/" : $"{root}{name}/PomuBanner/";
            PromoSettings.Use(world, new PromoSettings { PrimaryBaseUrl = Url(primary), FallbackBaseUrl = Url(fallback), Timeout = 1 });
            var ms = new List<double>(4000);
            // The first sample covers the scene load and the frame after it together; it is
            // printed on its own as the load frame and also counts in the percentiles.
            var t = Stopwatch.GetTimestamp();
            world.Scenes.LoadSceneNow("SampleScene");
            session.Window.Frame();
            ms.Add(Stopwatch.GetElapsedTime(t).TotalMilliseconds);
            var banner = world.AllObjects(false).Select(o => o.GetComponent<PomuBannerControl>()).First(c => c is not null)!;
            var ended = Stopwatch.StartNew();
            // The clock restarts as long as the download runs, so the loop goes on for one second
            // after its end. A null Download counts as ended, which leaves the load frame and
            // about a second of frames. The cap of 20000 samples stops a download that never
            // completes from holding the loop.
            while (ms.Count < 20000 && (banner.Download is { IsCompleted: false } || ended.Elapsed < TimeSpan.FromSeconds(1)))
            {
                if (banner.Download is { IsCompleted: false }) ended.Restart();
                t = Stopwatch.GetTimestamp();
                session.Window.Frame();
                ms.Add(Stopwatch.GetElapsedTime(t).TotalMilliseconds);
            }
            ListBench.Line($"{what}, shown: {(banner.bnt is null ? "nothing" : banner.bnt["title"])}; load frame {ms[0]:F2} ms", ms);
        }
        // Stopping the listener makes the pending GetContextAsync throw, which is how the accept
        // loop returns.
        listener.Stop();
    }

    private static int Closed()
    {
        // Binds to a port the system picks and releases it at once, so that a connection to it
        // finds no listener.
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        var p = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return p;
    }
}
