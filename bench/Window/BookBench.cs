using System.Diagnostics;
using BeetleSummer.Game;

namespace BeetleSummer.WindowBench;

/// <summary>
/// Frame times of the bug book in the window over the shipped master (every other kind caught): the book left still
/// (the floor), the first frame after each page turn, a page turned every frame by the next control (the worst case:
/// eighteen faces replaced and recoloured each frame), and a caught kind's details open with the moving picture.
/// Each whole frame (input, world step, drawing, present) is timed. <c>BEETLE_BENCH_SHOTS=DIR</c> writes a picture of
/// the details into DIR.
/// </summary>
internal static class BookBench
{
    public static void Run()
    {
        using var session = new Session(Path.Combine(AppContext.BaseDirectory, "assets"), [GameEntry.Assembly], GameEntry.Boot);
        var world = session.World;
        world.MakeCurrent();
        world.Prefs.SetInt("_keyTutorial", 3);
        var d = new dDataBeetle().MyLoad();
        for (var i = 0; i < d.Master.Count; i += 2) d.Master[i].FLG = true;
        DataMng.Save(typeof(dDataBeetle), d);
        world.Scenes.LoadSceneNow("Book");
        for (var i = 0; i < 60; i++) session.Window.Frame();
        var book = world.Find("Main")!.GetComponent<lMain>()!;

        var floor = ListBench.Frames(session, 300, null);
        // The first frame after a turn, each turn followed by frames at rest: the player's pace.
        var firsts = new List<double>();
        for (var turn = 0; turn < 40; turn++)
        {
            var t0 = Stopwatch.GetTimestamp();
            book.btnNext();
            session.Window.Frame();
            firsts.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            for (var i = 0; i < 10; i++) session.Window.Frame();
        }
        var everyFrame = ListBench.Frames(session, 1200, book.btnNext);
        book.charSet(0);
        book.SelButton(d.Master[0]);
        var details = ListBench.Frames(session, 600, null);
        var shots = Environment.GetEnvironmentVariable("BEETLE_BENCH_SHOTS");
        if (shots is { Length: > 0 }) session.Window.Screenshot(Path.Combine(shots, "book-details.png"));

        Report.Line($"Bug book in the window at 1280×720 over {d.Master.Count} kinds, whole frames:");
        ListBench.Line("book still (floor)", floor);
        ListBench.Line("the first frame after a page turn", firsts);
        ListBench.Line("a page turned every frame", everyFrame);
        ListBench.Line("details open, the picture moving", details);
    }
}
