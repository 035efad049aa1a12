/*
 * Checks what a screen controller does to its scene at start, and the helpers for blinking, sprite
 * switching, removal out of view, alerts and colours. Game builds a small set of assets with its
 * own message table, images, alert template and scene P. Each test loads that scene and steps one
 * frame, so that the start code has run, then reads the results from the objects. Tests that call
 * a helper directly do so on TestCtl.Last, the controller on Main, while the removal test uses the
 * Walker class below.
 */
using System.Numerics;
using BeetleSummer.Engine;
using BeetleSummer.Game;

namespace BeetleSummer.Game.Tests;

// What every screen gets for free at start, and the drawing helpers screens call each frame.
public class PresentationTests
{
    /// <summary>
    /// The message table is written here instead of using the shipped one, so the expected texts
    /// are known. The _spaces row is blank in each language, to test a message that exists but has
    /// nothing to show.
    /// </summary>
    private static TestGame Game(string lang = "English") =>
        new TestGame(lang, shippedTables: false)
            .Write("Data/MSG_MASTER.tsv", "ID\tDefault\tJapanese\tEnglish\n_hello\tDef\tこんにちは\tHello\n_spaces\t   \t  \t  \n")
            .Png("Sprites/bg.png", 1000, 1000)
            .Png("btls/kabuto01_001.png", 100, 100)
            .Png("btls/kabuto01_002.png", 100, 100)
            .Write("Prefab/Com/_Alert.yaml", """
                name: _Alert
                rect: { size: [600, 300] }
                components: [ { type: Alert } ]
                children:
                  - name: Button
                    rect: { size: [600, 300] }
                    components:
                      - { type: Image }
                      - type: Button
                        onClick: [ { target: ., component: Alert, method: clbtn } ]
                    children:
                      - name: altxt
                        rect: { size: [500, 100] }
                        components: [ { type: Label } ]
                      - name: alticn
                        active: false
                        rect: { size: [100, 100] }
                        components: [ { type: Image } ]
                """)
            .Scene("P", """
                  - name: Main
                    components: [ { type: TestCtl } ]
                  - name: backimg
                    components: [ { type: SpriteRenderer, sprite: Sprites/bg } ]
                  - name: LeftTop
                    position: [0, 0, 3]
                  - name: Canvas
                    components: [ { type: Canvas } ]
                    children:
                      - name: _hello
                        components: [ { type: Label, text: "scene text" } ]
                      - name: _spaces
                        components: [ { type: Label, text: "kept" } ]
                      - name: plain
                        components: [ { type: Label, text: "plain" } ]
                """);

    [Theory]
    [InlineData("English", "Hello", "Font/LiberationSans-Regular")]
    [InlineData("Japanese", "こんにちは", "Font/nikumaru")]
    public void A_screen_start_fits_the_view_localises_texts_and_sets_fonts(string lang, string hello, string font)
    {
        using var g = Game(lang);
        var h = g.H;
        h.LoadScene("P");
        h.Step();
        Assert.Equal(hello, h.TextOf("Canvas/_hello"));
        Assert.Equal("kept", h.TextOf("Canvas/_spaces"));            // a blank message leaves the scene's text
        // The font's full path is made relative to the game folder, without extension and with
        // forward slashes, so it compares equal on each platform.
        Assert.Equal(font, Path.ChangeExtension(Path.GetRelativePath(g.Root, h.Get("Canvas/plain").GetComponent<Label>()!.font!.FilePath), null).Replace('\\', '/'));
        var bg = h.Get("backimg");
        Assert.Equal(new Vector3(17.777779f / 10f, 1f, 0f), bg.LocalScale);  // a 10×10 sprite over a 17.8×10 view
        // The object moves to the view's top left corner, half of 17.777779 to the left and half
        // of 10 up, and keeps the depth of 3 it has in the scene.
        Assert.Equal(new Vector3(-8.888889f, 5f, 3f), h.Get("LeftTop").Position);
    }

    [Fact]
    public void FillScreen_follows_the_screen_shape()
    {
        using var g = Game();
        // The size is set before the scene loads, because the background is fitted when the screen
        // starts. 1920 / 1080 is 1.7777778, the factor expected for a square sprite that already
        // fills the height.
        g.World.ScreenWidth = 1920;
        g.World.ScreenHeight = 1080;
        g.H.LoadScene("P");
        g.H.Step();
        Assert.Equal(1.7777778f, g.H.Get("backimg").LocalScale.X, 5);
        Assert.Equal(1f, g.H.Get("backimg").LocalScale.Y, 5);
    }

    [Fact]
    public void Blink_steps_opacity_up_and_down_and_the_switch_alternates_every_tenth_of_a_second()
    {
        using var g = Game();
        var h = g.H;
        h.LoadScene("P");
        h.Step();
        var c = TestCtl.Last!;
        var o = h.World.CreateObject("blinker");
        var sr = o.AddComponent<SpriteRenderer>();
        // Starts halfway, so the list shows both turning points: five steps up to 1, ten down to 0
        // and two up again, 17 in all.
        sr.color = sr.color with { a = 0.5f };
        var seen = new List<float>();
        // Not each call changes the opacity, so only changes are recorded; the limit of 200 frames
        // ends the loop if they stop coming.
        for (var i = 0; i < 200 && seen.Count < 17; i++)
        {
            h.Step();
            var before = sr.color.a;
            c.点滅(o);
            // Rounding removes the small errors that repeated float additions of 0.1 build up.
            if (sr.color.a != before) seen.Add(MathF.Round(sr.color.a, 2));
        }
        Assert.Equal([0.6f, 0.7f, 0.8f, 0.9f, 1f, 0.9f, 0.8f, 0.7f, 0.6f, 0.5f, 0.4f, 0.3f, 0.2f, 0.1f, 0f, 0.1f, 0.2f], seen);

        var bug = h.World.CreateObject("bug");
        var bsr = bug.AddComponent<SpriteRenderer>();
        var switches = new List<(int Frame, string Sprite)>();
        // The object starts without a sprite, so the first switch, at frame 7, is recorded too.
        // The helper takes the bare name and alternates between its _001 and _002 images, seven
        // frames apart.
        for (var f = 1; f <= 30; f++)
        {
            h.Step();
            var before = bsr.sprite;
            c.切り替え(bug, "kabuto01");
            if (bsr.sprite != before) switches.Add((f, bsr.sprite!.Name));
        }
        Assert.Equal([(7, "kabuto01_001"), (14, "kabuto01_002"), (21, "kabuto01_001"), (28, "kabuto01_002")], switches);
    }

    /// <summary>
    /// The 200-pixel sprite is 2 units wide. Centred at x 3 its left edge is at 2, half a unit past
    /// the view's side at 1.5, and it stays; at 4.6 the edge is at 3.6, 2.1 units past, and it
    /// goes.
    /// </summary>
    [Theory]
    [InlineData(3f, false)]
    [InlineData(4.6f, true)]
    public void An_object_is_removed_only_when_wholly_out_of_view_by_more_than_a_unit(float x, bool gone)
    {
        using var g = Game().Png("Sprites/w2.png", 200, 100);
        var h = g.H;
        h.LoadScene("P");
        h.Step();
        h.Get("Main Camera").Position = new Vector3(1.5f - 8.888889f, 0, -10); // the view's right side at x 1.5
        var o = h.World.CreateObject("walker");
        o.AddComponent<SpriteRenderer>().sprite = h.World.Assets.LoadSprite("Sprites/w2");
        o.Position = new Vector3(x, 0, 0);
        // Added after the position is set, so its first check already sees the object in its final
        // place.
        var walker = o.AddComponent<Walker>();
        h.Step(2);
        // The variable still holds the object, so this comparison relies on the engine's own
        // equality, which treats a destroyed object as null.
        Assert.Equal(gone, o == null);
    }

    [Fact]
    public void An_alert_shows_its_text_and_icon_and_closes_with_its_button()
    {
        using var g = Game();
        var h = g.H;
        h.LoadScene("P");
        h.Step();
        // The cast picks the overload that takes a sprite; a bare null would fit the one that
        // takes a sprite path as well.
        TestCtl.Last!.Alert("No coins", (Sprite?)null);
        h.Step();
        Assert.Equal("No coins", h.TextOf("Canvas/_Alert/Button/altxt"));
        Assert.False(h.IsActive("Canvas/_Alert/Button/alticn"));
        TestCtl.Last!.Alert("With icon", "Sprites/bg");
        h.Step();
        Assert.NotNull(h.Find("Canvas/_Alert[Button]/Button/alticn"));
        Assert.NotNull(h.Click("Canvas/_Alert/Button"));
        h.Step();
        // Two alerts were opened and one button was clicked, so exactly one must be left.
        Assert.Single(h.World.AllObjects(false), o => o.Name == "_Alert");
        // A code that cannot be read gives black with the requested opacity and a log line, not an
        // exception.
        Assert.Equal(Color.Black with { a = 0.5f }, Base.toColor("#12", 0.5f));
        Assert.Contains(h.Log.Lines, l => l.Message == "Unknown color code... #12");
        Assert.Equal(new Color(1, 1, 1, 0.3f), Base.toColor("#FFFFFF", 0.3f));
    }
}

/// <summary>Removes itself when it has left the view.</summary>
public sealed class Walker : Base
{
    public override void Start2() { }
    public override void Update2() => WindowOutDestry();
}
