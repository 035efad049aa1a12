using System.Diagnostics;
using System.Numerics;
using BeetleSummer.Engine;
using BeetleSummer.Game;

namespace BeetleSummer.WindowBench;

/// <summary>
/// Frame times of the battle map's fighter list over 5000 owned bugs in the window: the map with the list closed
/// (the floor), the frame that opens it (the first time and again), the list open and still, then scrolled by the
/// wheel (a notch a frame, turning at the ends) and by flicks (a drag of 12 pixels a frame over 400, again and
/// again). The wheel and the drag go into the pointer router as the window's mouse feed puts them, so hit testing
/// and scrolling run as for a player.
/// Each whole frame (input, world step, drawing, present) is timed.
/// <c>BEETLE_BENCH_SHOTS=DIR</c> writes a picture of the list at the top, after the wheel and after the flicks into DIR.
/// </summary>
internal static class ListBench
{
    private const double Budget = 1000.0 / 60;

    public static void Run(int bugs) => Run(bugs, "BattleMap", w => w.Find("Main")!.GetComponent<bMap>()!.btlStart(1),
        ["Canvas", "btlsscrol", "view"], "Fighter list");

    /// <summary>The same over the hut's level-up list.</summary>
    public static void Hut(int bugs) => Run(bugs, "Koya", w => w.Find("Main")!.GetComponent<kMain>()!.LevelUPOpen(),
        ["Canvas", "LvlUpScrol", "view"], "The hut's level-up list");

    private static void Run(int bugs, string scene, Action<World> toggle, string[] viewPath, string title)
    {
        using var session = new Session(Path.Combine(AppContext.BaseDirectory, "assets"), [GameEntry.Assembly], GameEntry.Boot);
        var world = session.World;
        world.MakeCurrent();
        world.Prefs.SetInt("_keyTutorial", 3);
        DataMng.Save(typeof(dDataBeetle), Collection(bugs, everyTenthAnEgg: false));
        world.Scenes.LoadSceneNow(scene);
        for (var i = 0; i < 60; i++) session.Window.Frame();

        var floor = Frames(session, 300, null);
        var t0 = Stopwatch.GetTimestamp();
        toggle(world);
        session.Window.Frame();
        var open = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        for (var i = 0; i < 30; i++) session.Window.Frame();
        var still = Frames(session, 300, null);
        var shots = Environment.GetEnvironmentVariable("BEETLE_BENCH_SHOTS");
        if (shots is { Length: > 0 }) session.Window.Screenshot(Path.Combine(shots, "list-top.png"));

        var view = world.Find(viewPath[0])!;
        foreach (var n in viewPath[1..]) view = view.Child(n)!;
        var wheel = Wheel(session, view);
        if (shots is { Length: > 0 }) session.Window.Screenshot(Path.Combine(shots, "list-wheeled.png"));

        var drag = Flicks(session, view, 200);

        // Closed and opened again: the cards and their pictures exist by now.
        toggle(world);
        for (var i = 0; i < 10; i++) session.Window.Frame();
        t0 = Stopwatch.GetTimestamp();
        toggle(world);
        session.Window.Frame();
        var reopen = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        for (var i = 0; i < 10; i++) session.Window.Frame();
        if (shots is { Length: > 0 }) session.Window.Screenshot(Path.Combine(shots, "list-flicked.png"));

        var cards = world.AllObjects(false).Count(o => o.Name == "charlbl");
        Report.Line($"{title} in the window at 1280×720 over {bugs} owned bugs ({cards} card objects at the end), whole frames:");
        Line("screen, list closed (floor)", floor);
        Report.Line($"  the frame that opens the list: {open:F2} ms the first time, {reopen:F2} ms opened again");
        Line("list open, still", still);
        Line("wheel, a notch a frame", wheel);
        Line("flicks, 12 px a frame", drag);
    }

    /// <summary>A collection of <paramref name="bugs"/> owned bugs of seven kinds, levels 1 to 9 and ages rising (past
    /// their lifespan from some way down), every tenth an egg if asked.</summary>
    internal static dDataBeetle Collection(int bugs, bool everyTenthAnEgg)
    {
        var d = new dDataBeetle().MyLoad();
        string[] keys = ["kabuto01", "kuwagata01", "kabuto02", "kuwagata02", "kabuto04", "kabuto03", "kuwagata03"];
        for (var i = 0; i < bugs; i++)
        {
            d.myBugs.Add(new MyBugs
            {
                keyIMG = keys[i % keys.Length], lvl = 1 + i % 9, nenrei = i * 7, maxNenrei = 5, idx = i + 1,
                tp = everyTenthAnEgg && i % 10 == 9 ? 1 : 0,
            });
        }
        return d;
    }

    /// <summary>2400 frames of the wheel over the list's view, a notch a frame, turning at the ends.</summary>
    internal static List<double> Wheel(Session session, SceneObject view)
    {
        var world = session.World;
        var scroll = view.GetComponent<ScrollRect>()!;
        var centre = ObjectPath.ScreenCentre(world, view);
        var notch = -1f;
        return Frames(session, 2400, () =>
        {
            if (scroll.VerticalPosition >= 1) notch = 1;
            else if (scroll.VerticalPosition <= 0) notch = -1;
            world.Input.Scroll(centre, notch);
        });
    }

    /// <summary>2400 frames of flicks down the list: press <paramref name="reach"/> pixels below the view's centre,
    /// drag up 12 pixels a frame to as far above it, let go, again.</summary>
    internal static List<double> Flicks(Session session, SceneObject view, float reach)
    {
        var world = session.World;
        var centre = ObjectPath.ScreenCentre(world, view);
        var low = centre + new Vector2(0, reach);
        var at = low;
        var held = false;
        var ms = Frames(session, 2400, () =>
        {
            if (!held)
            {
                at = low;
                world.Input.Press(at);
                held = true;
                return;
            }
            at -= new Vector2(0, 12);
            world.Input.Move(at);
            if (at.Y > centre.Y - reach) return;
            world.Input.Release(at);
            held = false;
        });
        if (held) world.Input.Release(at);
        session.Window.Frame();
        return ms;
    }

    internal static List<double> Frames(Session session, int n, Action? before)
    {
        var ms = new List<double>(n);
        for (var i = 0; i < n; i++)
        {
            before?.Invoke();
            var t = Stopwatch.GetTimestamp();
            session.Window.Frame();
            ms.Add(Stopwatch.GetElapsedTime(t).TotalMilliseconds);
        }
        return ms;
    }

    internal static void Line(string what, List<double> ms)
    {
        var sorted = ms.Order().ToArray();
        var within = ms.Count(x => x <= Budget) * 100.0 / ms.Count;
        Report.Line($"  {what}: {ms.Count} frames, median {Report.Median(ms):F2} ms, 99th percentile {sorted[(int)(sorted.Length * 0.99)]:F2} ms, " +
                    $"worst {sorted[^1]:F2} ms, {within:F1} % within 16.7 ms (target 99 %)");
    }
}
