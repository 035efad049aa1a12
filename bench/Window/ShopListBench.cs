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
        var d = new dDataBeetle().MyLoad();
        string[] keys = ["kabuto01", "kuwagata01", "kabuto02", "kuwagata02", "kabuto04", "kabuto03", "kuwagata03"];
        for (var i = 0; i < bugs; i++)
            d.myBugs.Add(new MyBugs { keyIMG = keys[i % keys.Length], lvl = 1 + i % 9, nenrei = i * 7, maxNenrei = 5, idx = i + 1, tp = i % 10 == 9 ? 1 : 0 });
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
        var scroll = view.GetComponent<ScrollRect>()!;
        var centre = ObjectPath.ScreenCentre(world, view);
        var notch = -1f;
        var wheel = ListBench.Frames(session, 2400, () =>
        {
            if (scroll.VerticalPosition >= 1) notch = 1;
            else if (scroll.VerticalPosition <= 0) notch = -1;
            world.Input.Scroll(centre, notch);
        });
        var shots = Environment.GetEnvironmentVariable("BEETLE_BENCH_SHOTS");
        if (shots is { Length: > 0 }) session.Window.Screenshot(Path.Combine(shots, "shop-list-wheeled.png"));

        var low = centre + new Vector2(0, 120);
        var at = low;
        var held = false;
        var drag = ListBench.Frames(session, 2400, () =>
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
            if (at.Y > centre.Y - 120) return;
            world.Input.Release(at);
            held = false;
        });
        if (held) world.Input.Release(at);
        session.Window.Frame();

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
