using System.Diagnostics;
using System.Numerics;
using BeetleSummer.Engine;
using BeetleSummer.Game;

namespace BeetleSummer.WindowBench;

/// <summary>
/// Frame times of the training room's list of bugs over a large collection in the window: the room with the list
/// closed (the floor), the frame that opens it (which also renumbers and saves the collection), the list open and
/// still, then scrolled by the wheel (a notch a frame, turning at the ends) and by flicks, fed to the pointer router
/// as the window's mouse feed puts them. Each whole frame (input, world step, drawing, present) is timed.
/// <c>BEETLE_BENCH_SHOTS=DIR</c> writes a picture of the list after the wheel into DIR.
/// </summary>
internal static class TrainingListBench
{
    public static void Run(int bugs)
    {
        using var session = new Session(Path.Combine(AppContext.BaseDirectory, "assets"), [GameEntry.Assembly], GameEntry.Boot);
        var world = session.World;
        world.MakeCurrent();
        world.Prefs.SetInt("_keyTutorial", 3);
        var d = ListBench.Collection(bugs, everyTenthAnEgg: true);
        d.myBugs[0].traningFLg = true;
        DataMng.Save(typeof(dDataBeetle), d);
        world.Scenes.LoadSceneNow("Traning");
        for (var i = 0; i < 60; i++) session.Window.Frame();

        var floor = ListBench.Frames(session, 300, null);
        var room = world.Find("Main")!.GetComponent<tMain>()!;
        var t0 = Stopwatch.GetTimestamp();
        room.CharOpen(1);
        session.Window.Frame();
        var open = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        for (var i = 0; i < 30; i++) session.Window.Frame();
        var still = ListBench.Frames(session, 300, null);

        var view = world.Find("Canvas")!.Child("trgchars")!.Child("view")!;
        var wheel = ListBench.Wheel(session, view);
        var shots = Environment.GetEnvironmentVariable("BEETLE_BENCH_SHOTS");
        if (shots is { Length: > 0 }) session.Window.Screenshot(Path.Combine(shots, "training-list-wheeled.png"));

        var drag = ListBench.Flicks(session, view, 180);

        var cards = world.AllObjects(false).Count(o => o.Name == "charlbl");
        Report.Line($"Training list in the window at 1280×720 over {bugs} owned bugs ({cards} card objects at the end), whole frames:");
        ListBench.Line("room, list closed (floor)", floor);
        Report.Line($"  the frame that opens the list (renumbering and saving the collection): {open:F2} ms");
        ListBench.Line("list open, still", still);
        ListBench.Line("wheel, a notch a frame", wheel);
        ListBench.Line("flicks, 12 px a frame", drag);
    }
}
