using BeetleSummer.Engine;
using BeetleSummer.Game;

namespace BeetleSummer.Window.Tests;

/// <summary>The real game in the real window: every scene it ships loads, draws something and takes a click.</summary>
public sealed class SmokeTests
{
    private const string Title = "Beetle Summer smoke test";

    [SkippableFact]
    public void Every_scene_of_the_game_draws_a_picture_and_takes_a_click()
    {
        Display.Require();
        using var run = new WindowRun(TestAssets.GameAssets, components: [GameEntry.Assembly], boot: GameEntry.Boot, title: Title);
        var scenes = run.World.Assets.SceneNames().Order(StringComparer.Ordinal).ToList();
        Assert.Contains(GameEntry.FirstScene, scenes);
        foreach (var scene in scenes)
        {
            run.Load(scene);
            // Pictures come in on their first draw; a second of frames lets the screen's start settle.
            run.Frames(60);
            var shot = run.Shoot("smoke-" + scene);
            Assert.True(shot.DistinctColours() > 16, $"{scene} looks blank ({shot.DistinctColours()} colours)");
            Click(run, scene);
        }
        var errors = run.Log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message).ToList();
        Assert.True(errors.Count == 0, "errors while running the scenes:\n" + string.Join("\n", errors));
    }

    /// <summary>Clicks the first control that would take a tap at its centre, with the real mouse where xdotool is
    /// there (else through the pointer router); a scene without one gets a click in the middle of the screen,
    /// which must pass without harm.</summary>
    private static void Click(WindowRun run, string scene)
    {
        var box = run.Window.Letterbox;
        var control = run.World.AllComponents<Button>().FirstOrDefault(b => b.interactable
            && PointerRouter.HandlerFor<IPointerClickHandler>(run.World.Input.HitTest(ObjectPath.ScreenCentre(run.World, b.Owner))) == b.Owner);
        var clicked = false;
        var at = new System.Numerics.Vector2(640, 360);
        if (control is not null)
        {
            control.Clicked += () => clicked = true;
            at = ObjectPath.ScreenCentre(run.World, control.Owner);
        }
        var p = box.ToWindow(at);
        if (Xdo.Available) Xdo.Click(Title, (int)p.X, (int)p.Y, () => run.Frames(3));
        else
        {
            run.World.Input.Click(at);
            run.Frames(3);
        }
        Assert.True(control is null || clicked, $"{scene}: the click on {control?.Owner.Name} did not arrive");
    }
}
