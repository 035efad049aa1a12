using System.Diagnostics;
using System.Numerics;
using BeetleSummer.Engine;
using BeetleSummer.Game;

namespace BeetleSummer.WindowBench;

/// <summary>
/// Frame times of the shop's sale list over a large collection in the window: the hub it is opened from (the floor,
/// with the same collection), the frame that opens the shop (the
/// scene load, which renumbers and saves the collection and builds the cards in view), the shop still, its list
/// scrolled by the wheel (a notch a frame, turning at the ends) and by flicks, fed to the pointer router as the
/// window's mouse feed puts them, and the frame of a sale (both records saved, the list rebuilt). Each whole frame
/// (input, world step, drawing, present) is timed. <c>BEETLE_BENCH_SHOTS=DIR</c> writes a picture after the wheel into DIR.
/// </summary>
internal static class ShopListBench
{
    public static void Run(int bugs)
    {
        using var session = new Session(Path.Combine(AppContext.BaseDirectory, "assets"), [GameEntry.Assembly], GameEntry.Boot);
        var world = session.World;
        world.MakeCurrent();
        world.Prefs.SetInt("_keyTutorial", 3);
        var d = ListBench.Collection(bugs, everyTenthAnEgg: true);
        DataMng.Save(typeof(dDataBeetle), d);
        world.Scenes.LoadSceneNow("SampleScene");
        for (var i = 0; i < 60; i++) session.Window.Frame();
        var floor = ListBench.Frames(session, 300, null);

        var t0 = Stopwatch.GetTimestamp();
        world.Scenes.LoadSceneNow("btlShop");
        session.Window.Frame();
        var open = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        for (var i = 0; i < 60; i++) session.Window.Frame();
        var still = ListBench.Frames(session, 300, null);

        var view = world.Find("Canvas")!.Child("salelist")!.Child("view")!;
        var wheel = ListBench.Wheel(session, view);
        var shots = Environment.GetEnvironmentVariable("BEETLE_BENCH_SHOTS");
        if (shots is { Length: > 0 }) session.Window.Screenshot(Path.Combine(shots, "shop-list-wheeled.png"));

        var drag = ListBench.Flicks(session, view, 120);

        // A sale: the first card in view sells its bug, saving both records and rebuilding the list.
        var card = world.Find("Contents")!.Children.First(c => c.ActiveSelf).GetComponent<kSelBtn>()!;
        t0 = Stopwatch.GetTimestamp();
        card.SelClick2();
        session.Window.Frame();
        var sale = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;

        var cards = world.AllObjects(false).Count(o => o.Name == "charlbl");
        Report.Line($"Shop's sale list in the window at 1280×720 over {bugs} owned bugs ({cards} card objects at the end), whole frames:");
        Report.Line($"  the frame that opens the shop (scene load, renumbering and saving the collection): {open:F2} ms");
        ListBench.Line("hub before it (floor)", floor);
        ListBench.Line("shop open, still", still);
        ListBench.Line("wheel, a notch a frame", wheel);
        ListBench.Line("flicks, 12 px a frame", drag);
        Report.Line($"  the frame of a sale (both records saved, the list rebuilt): {sale:F2} ms");
    }
}
