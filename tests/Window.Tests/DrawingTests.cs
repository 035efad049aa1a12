/*
 * Checks what the window draws by loading small scenes and comparing pixels of its screenshots
 * with colours and places worked out beforehand. Each test requires a display, writes its assets,
 * opens a WindowRun on them and loads a scene, then changes something, runs frames and takes a
 * shot. That order matters, since a change shows only in a frame drawn after it. Several tests
 * also read the text atlases and texture counts, and set idle times and budgets very low so that
 * the caches let go of undrawn things quickly. Shots count y downwards, while the scenes' own
 * positions count it upwards.
 */
using BeetleSummer.Engine;
using RlColor = Raylib_cs.Color;
using static BeetleSummer.Window.Tests.Gallery;

namespace BeetleSummer.Window.Tests;

/// <summary>What the window draws, read back from its screenshots at places the gallery scene fixes.</summary>
public sealed class DrawingTests
{
    [SkippableFact]
    public void Sprites_images_and_texts_are_drawn_where_and_how_the_scene_says()
    {
        Display.Require();
        using var assets = Gallery.Make();
        using var run = new WindowRun(assets.Root);
        run.Load("Gallery");
        var shot = run.Shoot("gallery");

        Assert.Equal((1280, 720), (shot.Width, shot.Height));
        // The window has the canvas's own size here, so a canvas unit is one pixel. Blended
        // colours are worked out by hand: white at half opacity over the sky (51, 102, 153) gives
        // (51 + 255) / 2 = 153 for red, and likewise 178 and 204.
        var expected = new (int X, int Y, RlColor Colour, string What)[]
        {
            (5, 5, Sky, "camera background"),
            (150, 144, Blue, "lowest sorting order"), (190, 144, Red, "red over the lower one"), (226, 144, Green, "highest sorting order on top"),
            (470, 144, Magenta, "mirrored: right half on the left"), (522, 144, Yellow, "mirrored: left half on the right"),
            (784, 144, new RlColor(153, 178, 204, 255), "half-transparent white"), (829, 144, new RlColor(153, 178, 204, 255), "turned 45°: the corner points right"),
            (814, 114, Sky, "turned 45°: no corner up-right"),
            (45, 580, Frame, "sliced panel: left border"), (60, 580, Fill, "sliced panel: border keeps its width"), (190, 485, Frame, "top border"),
            (450, 655, Orange, "image without picture"), (450, 585, Green, "filled bar: left half"), (550, 585, Sky, "filled bar: right half empty"),
            (480, 490, Grey, "button in its normal look"),
            (1100, 150, Item, "first row of the list"), (1100, 270, Sky, "rows below the list's mask are clipped"),
        };
        foreach (var (x, y, c, what) in expected) Assert.True(shot.Is(x, y, c, 6), $"{what}: {shot.Describe(x, y)}");

        // Texts: ink of the label's colour in each label's rectangle, and the colour tag's own colour.
        Assert.InRange(shot.Count(700, 620, 1100, 680, new RlColor(0, 0, 0, 255), 30), 300, 6000);
        // Both bounds matter: too few pixels mean missing glyphs, too many mean a filled block
        // instead of letters. The rectangle is 400 × 60 = 24000 pixels, so 6000 allows a quarter
        // of it to be ink.
        Assert.InRange(shot.Count(700, 550, 1100, 610, new RlColor(255, 255, 255, 255), 30), 300, 6000);
        Assert.InRange(shot.Count(700, 480, 1100, 540, Red, 30), 150, 4000);
        Assert.InRange(shot.Count(700, 480, 1100, 540, Yellow, 30), 100, 4000);
        Assert.Equal(0, shot.Count(700, 480, 1100, 540, Green, 30));
    }

    [SkippableFact]
    public void A_text_drawn_right_after_an_additive_glow_is_blended_as_a_text()
    {
        Display.Require();
        using var assets = new TestAssets().Fonts().Png("Sprites/white.png", 100, 100, new RlColor(255, 255, 255, 255));
        // The glow is the last thing the world draws and the label the first thing the canvas draws: a label that took
        // over the glow's additive blending would add its black ink to the sky, that is, show none.
        assets.Scene("Glow", """
            objects:
              - name: Main Camera
                components: [ { type: Camera, backgroundColor: "#336699" } ]
              - name: glow
                position: [6, -3]
                components: [ { type: SpriteRenderer, sprite: Sprites/white, color: "#40404080", material: Additive } ]
              - name: Canvas
                components: [ { type: Canvas } ]
                children:
                  - name: ink
                    rect: { anchor: [0, 0], pivot: [0, 0], size: [400, 60] }
                    position: [100, 500]
                    components: [ { type: Label, text: "Hello, beetles!", fontSize: 40, color: "#000000", alignment: MiddleLeft } ]
            """);
        using var run = new WindowRun(assets.Root);
        run.Load("Glow");
        var shot = run.Shoot("glow");
        // Proves the glow was really drawn: no pixel of this patch may still be plain sky. Without
        // it the ink check below could pass with no additive drawing before the label, and so test
        // nothing.
        Assert.True(shot.Count(1060, 560, 1080, 580, Sky, 6) == 0, "the glow is not drawn: " + shot.Describe(1070, 570));
        // The label's rectangle in window pixels: it stands 500 above the canvas's bottom edge and
        // is 60 high, so it covers 720 - 560 = 160 to 720 - 500 = 220 from the top.
        Assert.InRange(shot.Count(100, 160, 500, 220, new RlColor(0, 0, 0, 255), 30), 300, 6000);
    }

    [SkippableFact]
    public void Buttons_show_their_looks_and_lists_scroll_by_wheel_and_drag()
    {
        Display.Require();
        using var assets = Gallery.Make();
        using var run = new WindowRun(assets.Root);
        run.Load("Gallery");
        var input = run.World.Input;
        var centre = new System.Numerics.Vector2(480, 490);

        // Each input is followed by a frame before the shot, so that the button's new look is the
        // one drawn.
        input.Move(centre);
        run.Frames(1);
        Assert.True(run.Shoot("hover").Is(480, 490, new RlColor(136, 136, 136, 255), 2), "highlighted look");
        input.Press(centre);
        run.Frames(1);
        Assert.True(run.Shoot("pressed").Is(480, 490, new RlColor(105, 105, 105, 255), 2), "pressed look");
        input.Release(centre);
        // Switched off only after the release, so the disabled look is not mixed with a press
        // still being held.
        run.Get("Canvas/button").GetComponent<Button>()!.interactable = false;
        run.Frames(1);
        // Disabled: 60 % grey at 70 % opacity over the sky.
        Assert.True(run.Shoot("disabled").Is(480, 490, new RlColor(69, 84, 100, 255), 3), "disabled look");

        var row = new System.Numerics.Vector2(1100, 170);
        input.Scroll(row, -1);
        run.Frames(1);
        var scrolled = run.Shoot("wheel");
        Assert.True(scrolled.Is(1100, 150, new RlColor(0xC8, 0, 0x64, 255), 6), "one wheel notch down brings the second row up: " + scrolled.Describe(1100, 150));
        input.Press(row);
        // The pointer goes from 170 to 110 in six moves of 10, a drag of 60 in all. It starts from
        // where the wheel left the list, so the two scrolls add up: second row after the notch,
        // third after the drag.
        for (var y = 160; y >= 110; y -= 10) input.Move(new System.Numerics.Vector2(1100, y));
        input.Release(new System.Numerics.Vector2(1100, 110));
        run.Frames(1);
        var dragged = run.Shoot("drag");
        Assert.True(dragged.Is(1100, 150, Item, 6), "dragging up by 60 brings the third row up: " + dragged.Describe(1100, 150));
        Assert.True(dragged.Is(1100, 230, Sky, 6), "still clipped below the list");
    }

    [SkippableFact]
    public void The_canvas_is_letterboxed_into_any_window_size_and_texts_are_rasterised_at_the_shown_size()
    {
        Display.Require();
        using var assets = Gallery.Make();
        using var run = new WindowRun(assets.Root);
        run.Load("Gallery");
        Assert.Contains(run.Window.Text.Atlases, a => a.PixelSize == 40);
        // With no idle time allowed, an atlas that is no longer drawn can go soon after a resize;
        // the last assert in the loop depends on this.
        run.Window.Text.IdleSeconds = 0;

        // Wider than 16:9: bars left and right. Taller: bars above and below.
        var cases = new (int W, int H, float Scale, int Ox, int Oy)[] { (1000, 500, 500f / 720, 55, 0), (1000, 700, 1000f / 1280, 0, 68) };
        // The smaller of the two ratios sets the scale and the rest is split into two bars. At
        // 1000 × 500 the scale is 500 / 720, the canvas is 888.9 wide and each side bar 55.6, cut
        // to 55. At 1000 × 700 the scale is 0.78125, the canvas is 562.5 high and each bar 68.75,
        // cut to 68.
        foreach (var (w, h, scale, ox, oy) in cases)
        {
            Raylib_cs.Raylib.SetWindowSize(w, h);
            // A resize may take effect only some frames later, so the test waits for the render
            // size itself before it measures anything.
            Assert.True(run.FramesUntil(() => Raylib_cs.Raylib.GetRenderWidth() == w && Raylib_cs.Raylib.GetRenderHeight() == h, 120), $"window did not become {w}×{h}");
            // Gives the texts frames in which to be rasterised at the new scale and the 40-pixel
            // atlas time to be dropped.
            run.Frames(70);
            var box = run.Window.Letterbox;
            Assert.Equal((scale, ox, oy), (box.Scale, (int)box.OffsetX, (int)box.OffsetY));
            var shot = run.Shoot($"letterbox-{w}x{h}");
            Assert.Equal((w, h), (shot.Width, shot.Height));
            if (ox > 0) Assert.True(shot.Is(ox / 2, h / 2, new RlColor(0, 0, 0, 255), 0) && shot.Is(w - ox / 2, h / 2, new RlColor(0, 0, 0, 255), 0), "side bars");
            if (oy > 0) Assert.True(shot.Is(w / 2, oy / 2, new RlColor(0, 0, 0, 255), 0) && shot.Is(w / 2, h - oy / 2, new RlColor(0, 0, 0, 255), 0), "top and bottom bars");
            Assert.True(shot.Is(ox + 3, oy + 3, Sky, 6), "the canvas starts right after the bar");
            // Maps a canvas point into the window by scaling it and adding the bar. For 1000 ×
            // 700, (190, 144) becomes (148, 180) after the cut to whole pixels.
            var red = (X: (int)(ox + 190 * scale), Y: (int)(oy + 144 * scale));
            Assert.True(shot.Is(red.X, red.Y, Red, 6), $"red sprite scaled into the box: {shot.Describe(red.X, red.Y)}");
            // The 40-pixel label is rasterised at 40 × scale pixels, and the old size is let go.
            var shown = (int)MathF.Round(40 * scale);
            // The label's 40 pixels become 27.8, rounded to 28, in the first case and 31.25,
            // rounded to 31, in the second.
            Assert.Contains(run.Window.Text.Atlases, a => a.PixelSize == shown);
            Assert.DoesNotContain(run.Window.Text.Atlases, a => a.PixelSize == 40);
        }
    }

    [SkippableFact]
    public void A_zooming_text_uses_a_few_atlas_sizes_and_ends_on_its_exact_size()
    {
        Display.Require();
        using var assets = Gallery.Make();
        using var run = new WindowRun(assets.Root);
        run.Load("Gallery");
        var hello = run.Get("Canvas/hello");
        var sizes = new HashSet<int>();
        for (var i = 0; i <= 60; i++)
        {
            hello.LocalScale = new System.Numerics.Vector3(1 + i / 60f, 1 + i / 60f, 1);
            run.Frames(1);
            // Sizes are gathered after every frame because an atlas may be gone again by the end
            // of the zoom.
            foreach (var a in run.Window.Text.Atlases) sizes.Add(a.PixelSize);
        }
        // The scale now stands still at 2, and these frames let the text settle from a rounded
        // size on its exact 80 pixels.
        run.Frames(3);
        // 40 → 80 pixels in 61 frames: without rounding each frame would make an atlas of its own.
        Assert.InRange(sizes.Count(s => s > 40 && s < 80), 1, 12);
        Assert.Contains(run.Window.Text.Atlases, a => a.PixelSize == 80);
    }

    [SkippableFact]
    public void Glyphs_added_mid_frame_grow_the_atlas_texture_without_spoiling_texts_drawn_before()
    {
        Display.Require();
        using var assets = new TestAssets().Fonts().Scene("T", """
            objects:
              - name: Main Camera
                components: [ { type: Camera, backgroundColor: "#000000" } ]
              - name: Canvas
                components: [ { type: Canvas } ]
                children:
                  - name: first
                    rect: { anchor: [0, 1], pivot: [0, 1], size: [1200, 60] }
                    position: [20, -20]
                    components: [ { type: Label, text: "ABC", font: Font/nikumaru, fontSize: 40, alignment: UpperLeft } ]
                  - name: second
                    rect: { anchor: [0, 1], pivot: [0, 1], size: [1200, 600] }
                    position: [20, -100]
                    components: [ { type: Label, text: "", font: Font/nikumaru, fontSize: 40, alignment: UpperLeft } ]
            """);
        using var run = new WindowRun(assets.Root);
        run.Load("T");
        // Some hundred different characters of the game's messages: many shelves of the same atlas.
        var chars = File.ReadAllText(Path.Combine(TestAssets.GameAssets, "Data", "MSG_MASTER.tsv")).Where(c => c > 0x3040).Distinct().Take(150).ToArray();
        // Guards the test's own premise: with too few different characters the atlas might not
        // have to grow, and the checks below would prove nothing.
        Assert.True(chars.Length >= 120);
        // Rows of 25 characters at 40 pixels take about 1000 of the label's 1200 pixels, and 150
        // characters make six rows, so the text fits its rectangle.
        var text = string.Join("\n", chars.Chunk(25).Select(r => new string(r)));
        run.Get("Canvas/second").GetComponent<Label>()!.text = text;
        // The screenshot draws a frame: in it the first label's glyphs go into the batch, then the second
        // label's new glyphs make the atlas texture grow. The frame after draws from the grown texture.
        var growing = run.Shoot("atlas-growing");
        var after = run.Shoot("atlas-grown");
        var white = new RlColor(255, 255, 255, 255);
        Assert.True(growing.Count(20, 20, 200, 70, white, 60) > 150, "the text drawn before the atlas grew lost its glyphs");
        Assert.True(after.Count(20, 100, 1220, 720, white, 60) > 20000, "the new glyphs are not drawn");
        // The frame in which the texture grew must equal the next one pixel for pixel, which
        // catches damage that the two ink counts would let through.
        Assert.Equal(0, after.DifferentPixels(growing));
        Assert.Contains(run.Window.Text.Atlases, a => a.PixelSize == 40);
    }

    [SkippableFact]
    public void In_real_time_pictures_decode_on_a_worker_and_unused_ones_are_let_go_and_come_back()
    {
        Display.Require();
        using var assets = Gallery.Make();
        using var run = new WindowRun(assets.Root, realTime: true);
        run.Load("Gallery");
        var textures = run.Window.Textures;
        // Both conditions are needed: nothing is pending either when no picture has been asked for
        // yet, so the loaded count shows that they really arrived.
        Assert.True(run.FramesUntil(() => textures.PendingCount == 0 && textures.LoadedCount >= 6, 600), "pictures never arrived");
        Assert.True(run.Shoot("async").Is(190, 144, Red, 6));

        // Over budget, pictures not drawn lately go; drawn again, they come back.
        textures.BudgetBytes = 1;
        // A budget of one byte is exceeded by any picture, and an idle time of zero makes a
        // picture eligible as soon as it is not drawn.
        textures.IdleSeconds = 0;
        var loaded = textures.LoadedCount;
        run.Get("red").SetActive(false);
        run.Frames(2);
        // Just one picture goes, the hidden sprite's: those still being drawn stay although the
        // budget is exceeded.
        Assert.Equal(loaded - 1, textures.LoadedCount);
        ObjectPath.FindAll(run.World, "red", false).Single().SetActive(true);
        Assert.True(run.FramesUntil(() => textures.LoadedCount == loaded, 600), "the picture did not come back");
        Assert.True(run.Shoot("async-back").Is(190, 144, Red, 6));
    }
    [SkippableFact]
    public void A_hidden_panel_readied_ahead_shows_its_picture_and_text_in_its_first_frame_and_builds_nothing_then()
    {
        Display.Require();
        var red = new RlColor(230, 20, 20, 255);
        using var assets = new TestAssets().Fonts().Png("Sprites/badge.png", 64, 64, red).Scene("T", """
            objects:
              - name: Main Camera
                components: [ { type: Camera, backgroundColor: "#000000" } ]
              - name: Canvas
                components: [ { type: Canvas } ]
                children:
                  - name: panel
                    active: false
                    rect: { stretch: 0 }
                    children:
                      - name: badge
                        rect: { anchor: [0.5, 0.5], size: [200, 200] }
                        position: [-300, 0]
                        components: [ { type: Image, sprite: Sprites/badge } ]
                      - name: title
                        rect: { anchor: [0.5, 0.5], size: [600, 100] }
                        position: [200, 0]
                        components: [ { type: Label, text: "Well done", fontSize: 52, color: "#FFFFFF" } ]
            """);
        // Real time: pictures decode on a worker, so a picture first asked for in the frame that shows it would be missing there.
        using var run = new WindowRun(assets.Root, realTime: true);
        run.Load("T");
        var textures = run.Window.Textures;
        var panel = ObjectPath.FindAll(run.World, "panel", false).Single();
        // Asks for the panel's picture and glyphs while it is still inactive. Readying takes
        // frames, so the test runs them until the preparer reports that all is ready.
        run.World.PrepareToShow(panel);
        Assert.True(run.FramesUntil(() => run.Window.Preparer.AllReady, 600), "the panel was never readied");
        // The badge is the scene's one picture, and the panel holding it has not been shown, so
        // this count can come only from the readying.
        Assert.Equal(1, textures.LoadedCount);
        Assert.Contains(run.Window.Text.Atlases, a => a.PixelSize == 52);

        // Held while it waits, though the caches let go of anything undrawn at once.
        textures.BudgetBytes = 1;
        textures.IdleSeconds = 0;
        run.Window.Text.IdleSeconds = 0;
        run.Frames(150);
        Assert.Equal(1, textures.LoadedCount);
        Assert.Contains(run.Window.Text.Atlases, a => a.PixelSize == 52);
        // Remembered so that the last assert can tell whether showing the panel added anything to
        // the text atlases.
        var bytes = run.Window.Text.Bytes;

        panel.SetActive(true);
        // No frame is run between activating the panel and this shot, so the shot is the panel's
        // first frame.
        var shot = run.Shoot("readied");
        // The badge's centre: 300 left of the canvas's middle, 640 - 300 = 340, at half height,
        // 360. The title's rectangle runs from 540 to 1140, so the ink counted below cannot come
        // from the badge.
        Assert.True(shot.Is(340, 360, red, 6), "the picture is not in the panel's first frame: " + shot.Describe(340, 360));
        Assert.InRange(shot.Count(650, 320, 1090, 400, new RlColor(255, 255, 255, 255), 40), 300, 20000);
        // Nothing waiting, no second picture and the same atlas bytes: the first frame used only
        // what had been readied.
        Assert.Equal((0, 1, bytes), (textures.PendingCount, textures.LoadedCount, run.Window.Text.Bytes));
    }
}
