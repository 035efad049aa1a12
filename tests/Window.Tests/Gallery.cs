/*
 * Builds a temporary assets folder holding one scene whose picture can be checked pixel by pixel.
 * The colour constants serve both to paint the sprites and as the values to look for in a
 * screenshot. Make copies the fonts, paints the PNGs, writes the scene that refers to them by
 * path, and hands the folder over. The scene text repeats some colours as hex and fixes the
 * positions, so constants, pictures and scene have to change together.
 */
using BeetleSummer.Engine;
using RlColor = Raylib_cs.Color;

namespace BeetleSummer.Window.Tests;

/// <summary>
/// A scene with one of everything the window draws, at known places: at 1280×720 a world unit is 72 pixels
/// and the view's centre is (640, 360); canvas positions are design pixels from the bottom-left.
/// </summary>
internal static class Gallery
{
    /// <summary>
    /// Equals the camera's backgroundColor #336699 in the scene, so it is what shows wherever
    /// nothing else is drawn.
    /// </summary>
    public static readonly RlColor Sky = new(0x33, 0x66, 0x99, 255);
    public static readonly RlColor Red = new(255, 0, 0, 255);
    public static readonly RlColor Green = new(0, 255, 0, 255);
    public static readonly RlColor Blue = new(0, 0, 255, 255);
    /// <summary>
    /// Left half of twotone.png, with magenta on the right. The scene sets flipX on that sprite, so
    /// magenta belongs on the left of its centre at pixel (640 - 2 * 72, 360 - 3 * 72) = (496,
    /// 144).
    /// </summary>
    public static readonly RlColor Yellow = new(255, 255, 0, 255);
    public static readonly RlColor Magenta = new(255, 0, 255, 255);
    /// <summary>
    /// Edge colour of panel.png, 12 pixels wide around Fill. The panel's border is also 12 on each
    /// side, so slicing to 300×200 should keep a 12-pixel edge around a 276×176 middle.
    /// </summary>
    public static readonly RlColor Frame = new(0x20, 0x20, 0x60, 255);
    public static readonly RlColor Fill = new(0xE0, 0xE0, 0xA0, 255);
    /// <summary>
    /// Tint of the image that has no sprite, #FF8000 in the scene. It spans x 400 to 500 and,
    /// counted from the top of a 720-pixel window, y 630 to 680.
    /// </summary>
    public static readonly RlColor Orange = new(255, 128, 0, 255);
    public static readonly RlColor Grey = new(128, 128, 128, 255);
    /// <summary>
    /// Rows a and c of the scrolled list, written there as #00C864 (0xC8 is 200, 0x64 is 100). Rows
    /// b and d use #C80064, so neighbouring rows can be told apart after scrolling.
    /// </summary>
    public static readonly RlColor Item = new(0, 200, 100, 255);

    /// <summary>
    /// The caller owns the returned folder and must dispose it to delete it from disk.
    /// </summary>
    public static TestAssets Make()
    {
        // The pictures are plain image files made in memory, so this can run before a window is
        // open. The last two arguments for panel.png are the frame's width and colour, which
        // leaves a 40×40 middle of Fill. The white sprite is there to be tinted by the scene.
        var a = new TestAssets().Fonts()
            .Png("Sprites/red.png", 100, 100, Red)
            .Png("Sprites/green.png", 100, 100, Green)
            .Png("Sprites/blue.png", 100, 100, Blue)
            .Png("Sprites/white.png", 100, 100, new RlColor(255, 255, 255, 255))
            .TwoTone("Sprites/twotone.png", 100, 50, Yellow, Magenta)
            .Png("Sprites/panel.png", 64, 64, Fill, 12, Frame)
            .Write("Sprites/panel.meta.yaml", "border: [12, 12, 12, 12]\n");
        // The blue, red and green squares sit half a unit (36 pixels) apart with sorting orders
        // -5, 0 by omission and 5, so their overlaps show the drawing order. The bar is 200 wide
        // and filled to 0.5, so 100 pixels are coloured. The list holds four rows of 60, 240 in
        // all, in a masked view 100 high: at rest row a shows whole and row b for 40 pixels, and
        // one wheel step of 60 moves by exactly one row.
        a.Scene("Gallery", """
            objects:
              - name: Main Camera
                components: [ { type: Camera, backgroundColor: "#336699" } ]
              - name: under
                position: [-6.5, 3]
                components: [ { type: SpriteRenderer, sprite: Sprites/blue, sortingOrder: -5 } ]
              - name: red
                position: [-6, 3]
                components: [ { type: SpriteRenderer, sprite: Sprites/red } ]
              - name: over
                position: [-5.5, 3]
                components: [ { type: SpriteRenderer, sprite: Sprites/green, sortingOrder: 5 } ]
              - name: mirrored
                position: [-2, 3]
                components: [ { type: SpriteRenderer, sprite: Sprites/twotone, flipX: true } ]
              - name: turned
                position: [2, 3]
                rotation: 45
                components: [ { type: SpriteRenderer, sprite: Sprites/white, color: "#FFFFFF80" } ]
              - name: Canvas
                components: [ { type: Canvas } ]
                children:
                  - name: panel
                    rect: { anchor: [0, 0], pivot: [0, 0], size: [300, 200] }
                    position: [40, 40]
                    components: [ { type: Image, sprite: Sprites/panel, imageType: Sliced } ]
                  - name: plain
                    rect: { anchor: [0, 0], pivot: [0, 0], size: [100, 50] }
                    position: [400, 40]
                    components: [ { type: Image, color: "#FF8000" } ]
                  - name: bar
                    rect: { anchor: [0, 0], pivot: [0, 0], size: [200, 30] }
                    position: [400, 120]
                    components: [ { type: Image, sprite: Sprites/white, color: "#00FF00", imageType: Filled, fillAmount: 0.5 } ]
                  - name: hello
                    rect: { anchor: [0, 0], pivot: [0, 0], size: [400, 60] }
                    position: [700, 40]
                    components: [ { type: Label, text: "Hello, beetles!", fontSize: 40, color: "#000000", alignment: MiddleLeft } ]
                  - name: kabuto
                    rect: { anchor: [0, 0], pivot: [0, 0], size: [400, 60] }
                    position: [700, 110]
                    components: [ { type: Label, text: "カブトムシ", font: Font/nikumaru, fontSize: 40, color: "#FFFFFF", alignment: MiddleLeft } ]
                  - name: tagged
                    rect: { anchor: [0, 0], pivot: [0, 0], size: [400, 60] }
                    position: [700, 180]
                    components: [ { type: Label, text: "<color=#FF0000>赤い</color>虫", font: Font/nikumaru, fontSize: 40, color: "#FFFF00", alignment: MiddleLeft } ]
                  - name: button
                    rect: { anchor: [0, 0], pivot: [0, 0], size: [160, 60] }
                    position: [400, 200]
                    components:
                      - { type: Image, color: "#808080" }
                      - { type: Button }
                  - name: view
                    rect: { anchor: [0, 0], pivot: [0, 0], size: [200, 100] }
                    position: [1000, 500]
                    components:
                      - { type: Image, color: "#000000" }
                      - { type: RectMask }
                      - { type: ScrollRect, content: Canvas/view/content, wheelStep: 60 }
                    children:
                      - name: content
                        rect: { anchorMin: [0, 1], anchorMax: [1, 1], pivot: [0.5, 1], size: [0, 0] }
                        components:
                          - { type: LayoutGroup, direction: Vertical, spacing: [0, 0] }
                        children:
                          - name: a
                            rect: { size: [200, 60] }
                            components: [ { type: Image, color: "#00C864" } ]
                          - name: b
                            rect: { size: [200, 60] }
                            components: [ { type: Image, color: "#C80064" } ]
                          - name: c
                            rect: { size: [200, 60] }
                            components: [ { type: Image, color: "#00C864" } ]
                          - name: d
                            rect: { size: [200, 60] }
                            components: [ { type: Image, color: "#C80064" } ]
            """);
        return a;
    }
}
