/*
 * Serves a banner list and a one-colour picture from a loopback server, points the promotion
 * settings at it and loads the hub. Once the banner's stream reports that it is showing, the test
 * checks a pixel, the title and the log.
 */
using System.Text;
using BeetleSummer.Engine;
using BeetleSummer.Game;
using RlColor = Raylib_cs.Color;

namespace BeetleSummer.Window.Tests;

/// <summary>The hub's promotion banner in the window, its list and picture served from the loopback address.</summary>
public sealed class PromoWindowTests
{
    [SkippableFact]
    public void The_hub_shows_the_promoted_apps_picture_and_title_at_the_top()
    {
        Display.Require();
        var orange = new RlColor(255, 128, 0, 255);
        // Not an interpolated string: {localhost} reaches the game as written.
        const string List = "<banners><banner><type>android</type><bntype>1</bntype><title>Rice Field Frogs</title><image>{localhost}clip.png</image>" +
                            "<link>market://details?id=jp.example.frogs</link><pkgname>jp.example.frogs</pkgname></banner></banners>";
        using var server = new VideoTests.LoopbackServer(new()
        {
            ["/PomuBanner/banner.xml"] = Encoding.UTF8.GetBytes(List),
            ["/PomuBanner/clip.png"] = VideoTests.Png(orange),
        });
        using var run = new WindowRun(TestAssets.GameAssets, components: [GameEntry.Assembly], boot: GameEntry.Boot, title: "Beetle Summer promotion");
        // Set before the scene loads, so the banner finds the loopback address when it starts.
        PromoSettings.Use(run.World, new PromoSettings { PrimaryBaseUrl = server.Base + "PomuBanner/" });
        run.World.MakeCurrent();
        run.World.Prefs.SetInt("_keyTutorial", 3);
        run.Load("SampleScene");

        // Until the object, its player and its stream exist, the chain gives null, which is not
        // Showing, so the wait goes on.
        Assert.True(run.FramesUntil(() => ObjectPath.FindActive(run.World, "Canvas/POMUBanner/_pomuview/_pomuimg")?.GetComponent<VideoPlayer>()?.Stream?.Status == VideoStatus.Showing, 5000),
            "the banner's picture never arrived");
        var shot = run.Shoot("hub-promotion");
        // The strip is 440×108 at the top, its picture on the left, the title on the right.
        Assert.True(shot.Is(600, 62, orange, 4), "picture: " + shot.Describe(600, 62));
        Assert.Equal("Rice Field Frogs", run.Get("Canvas/POMUBanner/_pomuview/_pomutitle").GetComponent<Label>()!.text);
        // Leaving out the first letter lets the ordinal match find both "Promotion" and
        // "promotion"; a warning fails the test as an error does.
        Assert.DoesNotContain(run.Log.Lines, l => l.Level >= LogLevel.Warning && l.Message.Contains("romotion", StringComparison.Ordinal));
    }
}
