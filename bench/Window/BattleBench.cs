using System.Diagnostics;
using BeetleSummer.Engine;
using BeetleSummer.Game;

namespace BeetleSummer.WindowBench;

/// <summary>
/// Frame times of a battle in the window: stage 1 played by tapping the attack control every tenth frame, the three
/// fights (each clash with its hit-stop, shake and damage numbers) and then ten seconds of the win panel's fireworks;
/// each whole frame (input, world step with physics, drawing, present) timed. Reports the share of frames within
/// 16.7 ms and the 99th percentile, for each part, and how many frames had the clash effects running.
/// </summary>
internal static class BattleBench
{
    private const double Budget = 1000.0 / 60;

    public static void Run()
    {
        using var session = new Session(Path.Combine(AppContext.BaseDirectory, "assets"), [GameEntry.Assembly], GameEntry.Boot);
        var world = session.World;
        world.MakeCurrent();
        var d = new dDataBeetle().MyLoad();
        d.myBugs.Add(new MyBugs { keyIMG = "kabuto04", idx = 1 });
        DataMng.Save(typeof(dDataBeetle), d);
        bMain.bIdx = 1;
        bMain.mb = null;
        if (Environment.GetEnvironmentVariable("BEETLE_BENCH_BASELINE") is { Length: > 0 } baseline)
        {
            // A calm scene first, for the machine's floor: the same window drawing a plain screen.
            world.Scenes.LoadSceneNow(baseline);
            var calm = new List<double>();
            for (var i = 0; i < 300; i++)
            {
                var t0 = Stopwatch.GetTimestamp();
                session.Window.Frame();
                if (i >= 60) calm.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            }
            Line(baseline + " (floor)", calm);
        }
        world.Scenes.LoadSceneNow("Battle1");
        for (var i = 0; i < 30; i++) session.Window.Frame();   // textures and glyphs in, the first clash near

        var fight = new List<double>();
        var fireworks = new List<double>();
        var main = world.Find("Main")!.GetComponent<bMain>()!;
        var fighter = world.Find("mybeetle")!.GetComponent<bBtlControl>()!;
        var stop = world.Find("Main")!.GetComponent<bHitStop>()!;
        var shake = world.Find("Main Camera")!.GetComponent<bShake>()!;
        var numbers = world.Find("Canvas")!.Child("dmgpool")!;
        // The effects of the clashes, counted so the figure says it was taken with them firing.
        int clashes = 0, held = 0, shaking = 0, showing = 0;
        var wasRecoil = false;
        for (var frame = 0; frame < 60 * 120 && fireworks.Count < 600; frame++)
        {
            if (frame % 10 == 0 && !main.endFlg) fighter.btlClick();
            var won = main.endFlg;
            var t = Stopwatch.GetTimestamp();
            session.Window.Frame();
            (won ? fireworks : fight).Add(Stopwatch.GetElapsedTime(t).TotalMilliseconds);
            if (fighter.htb && !wasRecoil) clashes++;
            wasRecoil = fighter.htb;
            if (stop.Frozen) held++;
            if (shake.shaking) shaking++;
            if (numbers.Children.Any(c => c.ActiveSelf)) showing++;
        }
        Report.Line($"Battle in the window at 1280×720 (stage 1, {(main.WinFlg ? "won" : "not won")}), whole frames:");
        Report.Line($"  effects: {clashes} clashes, {held} frames in a hit-stop, {shaking} with the camera shaking, {showing} with a damage number up");
        Line("fights", fight);
        Line("fireworks", fireworks);
    }

    private static void Line(string what, List<double> ms)
    {
        if (ms.Count == 0)
        {
            Report.Line($"  {what}: no frames");
            return;
        }
        var sorted = ms.Order().ToArray();
        var within = ms.Count(x => x <= Budget) * 100.0 / ms.Count;
        Report.Line($"  {what}: {ms.Count} frames, median {Report.Median(ms):F2} ms, 99th percentile {sorted[(int)(sorted.Length * 0.99)]:F2} ms, " +
                    $"worst {sorted[^1]:F2} ms, {within:F1} % within 16.7 ms (target 99 %)");
    }
}
