using System.Globalization;
using BeetleSummer.Engine;
using BeetleSummer.Engine.Text;
using BeetleSummer.Game;

namespace BeetleSummer.Game.Tests.Content;

/// <summary>
/// Every text of every shipped screen fits its rectangle in both languages: each scene is opened as the game
/// opens it (so self-filling texts, fonts and the controllers' own texts are in place), and every label, shown or
/// hidden, is laid out by the engine's own text layout at its size and font, as the window draws it at 1280×720.
/// Texts that the code puts into a label later (the helper's hints) are laid out in that label one by one.
/// </summary>
public class TextFitTests
{
    /// <summary>Every scene the game ships, so that a new screen is checked from the day it lands.</summary>
    private static readonly string[] Scenes =
        [.. Directory.GetFiles(Path.Combine(TestGame.ShippedAssets, "Scenes"), "*.yaml").Select(Path.GetFileNameWithoutExtension).Order(StringComparer.Ordinal)!];

    /// <summary>Labels whose text the code sets while the screen runs: the scene, the label and the message codes.</summary>
    private static readonly (string Scene, string Label, string[] Codes)[] Later =
    [
        ("musitoriMap", "Canvas/balloon/Comment", ["TTL1", "TTl3", "mapcom3", "mapcom4", "adcomv6"]),
        ("SampleScene", "Canvas/balloon/Comment", ["TTL5", "adcomv1", "adcomv2", "adcomv3", "adcomv4"]),
        ("BattleMap", "Canvas/hint/Comment", ["TTL4", "mapcom1", "adcomv5"]),
    ];

    /// <summary>What brings up the pop-ups a screen makes from templates while it runs, so that their texts are laid out too.</summary>
    private static readonly Dictionary<string, Action<GameHarness>> Poke = new()
    {
        ["musitoriMap"] = h => h.Click("Canvas/trbtn1"),                                      // the start banner
        ["SampleScene"] = h => h.World.Find("Main")!.GetComponent<wMain>()!.ReviewStart1(),   // the thanks for a review
    };

    // Half a pixel of rounding either way is not an overflow anyone sees.
    private const float Slack = 1f;

    public static TheoryData<string> Languages => new() { "English", "Japanese" };

    [Theory]
    [MemberData(nameof(Languages))]
    public void Every_label_of_every_scene_fits_its_rectangle(string language)
    {
        var faults = new List<string>();
        int laidOut = 0;
        var seen = new HashSet<string>();
        foreach (var scene in Scenes)
        {
            using var h = Open(scene, language);
            if (Poke.TryGetValue(scene, out var poke))
            {
                poke(h);
                h.Step(2);
            }
            foreach (var o in h.World.AllObjects(includeTemplates: false).ToList())
            {
                if (o.GetComponent<Label>() is not { } label || label.text.Trim().Length == 0) continue;
                laidOut++;
                seen.Add(PathOf(o));
                if (Overflow(label, label.text) is { } why) faults.Add($"{scene}: {PathOf(o)} \"{Escape(label.text)}\" {why}");
            }
            foreach (var (_, path, codes) in Later.Where(l => l.Scene == scene))
            {
                var label = ObjectPath.FindAll(h.World, path, activeOnly: false).FirstOrDefault()?.GetComponent<Label>() ?? throw new InvalidOperationException($"{scene} has no label {path}");
                foreach (var code in codes)
                {
                    var text = Base.Msg(code, "");
                    Assert.False(text.Length == 0, $"no {language} text for {code}");
                    laidOut++;
                    if (Overflow(label, text) is { } why) faults.Add($"{scene}: {path} ({code}) \"{Escape(text)}\" {why}");
                }
            }
        }
        string[] expected = ["AdBanner/strip/text", "Canvas/_Alert/Button/altxt", "Canvas/CentCom/ComComment"];
        Assert.True(laidOut > 50 && Scenes.Length >= 5 && expected.All(seen.Contains), $"{laidOut} texts were laid out: {string.Join(", ", seen)}");
        Assert.True(faults.Count == 0, $"{faults.Count} text(s) overflow in {language}:\n" + string.Join("\n", faults));
    }

    /// <summary>The language switched in the hub's settings panel: every text of the open hub, shown or hidden,
    /// fits in the language it switched to, the panel's own included.</summary>
    [Theory]
    [InlineData("English", "langja")]
    [InlineData("Japanese", "langen")]
    public void Every_label_of_the_hub_fits_after_the_language_is_switched(string from, string button)
    {
        using var h = Open("SampleScene", from);
        h.Click("setbtn");
        h.Click(button);
        Assert.NotEqual(from, h.World.Device.SystemLanguage);
        var faults = new List<string>();
        var laidOut = 0;
        foreach (var o in h.World.AllObjects(includeTemplates: false).ToList())
        {
            if (o.GetComponent<Label>() is not { } label || label.text.Trim().Length == 0) continue;
            laidOut++;
            if (Overflow(label, label.text) is { } why) faults.Add($"{PathOf(o)} \"{Escape(label.text)}\" {why}");
        }
        Assert.True(laidOut > 30, $"{laidOut} texts were laid out");
        Assert.True(faults.Count == 0, $"{faults.Count} text(s) overflow after the switch:\n" + string.Join("\n", faults));
    }

    [Fact]
    public void A_text_too_long_for_its_rectangle_is_found()
    {
        using var h = Open("SampleScene", "English");
        var label = ObjectPath.FindAll(h.World, "Canvas/setbtn/_hubset", activeOnly: false).FirstOrDefault()!.GetComponent<Label>()!;
        Assert.Null(Overflow(label, "Settings"));
        Assert.Contains("high", Overflow(label, "Settings and more settings") ?? "");          // the button has room for one line
        label.wrap = false;
        Assert.Contains("wide", Overflow(label, "Settings and more settings") ?? "");
        var hint = ObjectPath.FindAll(h.World, "Canvas/balloon/Comment", activeOnly: false).FirstOrDefault()!.GetComponent<Label>()!;
        Assert.Contains("high", Overflow(hint, string.Join(' ', Enumerable.Repeat("Catch more bugs.", 8))) ?? "");

        using var map = Open("musitoriMap", "English");
        var mapHint = ObjectPath.FindAll(map.World, "Canvas/balloon/Comment", activeOnly: false).FirstOrDefault()!.GetComponent<Label>()!;
        Assert.Null(Overflow(mapHint, "Catch bugs.\nCatch more bugs."));
        Assert.Contains("wrap into 3", Overflow(mapHint, "Catch bugs.\nCatch many more bugs in the forest today.") ?? "");
    }

    [Fact]
    public void A_text_on_a_picture_must_fit_what_shows_of_it_not_only_its_rectangle()
    {
        using var h = Open("SampleScene", "English");
        // A round button whose picture leaves a clear ring inside its square, and a text on it.
        var button = h.World.CreateObject("roundbtn", h.World.Find("Canvas"));
        button.AddComponent<RectTransform>().sizeDelta = new System.Numerics.Vector2(210, 210);
        var img = button.AddComponent<Image>();
        img.sprite = h.World.Assets.LoadSprite("Sprites/btn_round");
        var text = h.World.CreateObject("txt", button);
        var rt = text.AddComponent<RectTransform>();
        (rt.anchorMin, rt.anchorMax, rt.sizeDelta) = (System.Numerics.Vector2.Zero, System.Numerics.Vector2.One, System.Numerics.Vector2.Zero);
        var label = text.AddComponent<Label>();
        (label.font, label.fontSize, label.wrap) = (h.World.Assets.LoadFont("Arial.ttf"), 40, false);
        h.Step();

        var face = VisibleFaces.Face(img)!.Value;
        Assert.True(face.Width < 200 && face.Height < 200, $"the round button's face is {face.Width}×{face.Height}");
        Assert.Null(Overflow(label, "MMMM"));
        Assert.Contains("runs off the face of \"roundbtn\"", Overflow(label, "MMMMMM") ?? "");   // inside the square, past the face
        Assert.Contains("wide", Overflow(label, "MMMMMMMMM") ?? "");                             // past the square too
        label.outlineWidth = 12;                                                                  // an outline is ink as well
        Assert.Contains("runs off the face", Overflow(label, "MMMMM") ?? "");
        label.outlineWidth = 0;
        img.sprite = null;                                                                        // a plain panel shows its whole rectangle
        Assert.Null(Overflow(label, "MMMMMM"));
    }

    private static GameHarness Open(string scene, string language)
    {
        var h = new GameHarness(new HarnessOptions
        {
            AssetRoot = TestGame.ShippedAssets,
            Language = language,
            ComponentAssemblies = [GameEntry.Assembly],
            Boot = GameEntry.Boot,
        });
        h.World.MakeCurrent();
        h.Prefs.SetInt("_keyTutorial", 3);
        h.LoadScene(scene);
        h.Step(120); // the controllers' starts, the presentation pass, the texts they set and the ad banner's arrival
        return h;
    }

    private static readonly Dictionary<string, FontStack> Stacks = [];

    /// <summary>Why <paramref name="text"/> does not fit <paramref name="label"/>'s rectangle, or null when it fits.</summary>
    private static string? Overflow(Label label, string text)
    {
        var font = label.font ?? throw new InvalidOperationException($"{label.Owner.Name} has no font after the presentation pass");
        if (!Stacks.TryGetValue(font.FilePath, out var stack)) Stacks[font.FilePath] = stack = FontStack.Load(font.FilePath);
        var (w, ht, scale) = Box(label.Owner);
        var size = Math.Max(1, (int)MathF.Round(label.fontSize * scale));
        var r = TextLayout.Layout(stack, size, text, w * scale, (TextAlign)(int)label.alignment, ht * scale,
            new TextLayoutOptions { Wrap = label.wrap, RichText = label.richText, LineSpacing = label.lineSpacing });
        if (r.Width > (w * scale) + Slack) return $"is {r.Width:0} px wide in a box of {w * scale:0}";
        if (r.Height > (ht * scale) + Slack) return $"is {r.Height:0} px high ({r.Lines.Count} lines) in a box of {ht * scale:0}";
        // A text broken by its writer keeps those lines: one that wraps again leaves a stray word on a line of its own.
        var written = text.Split('\n').Length;
        if (written > 1 && r.Lines.Count > written) return $"has {written} written lines that wrap into {r.Lines.Count}";
        return OffTheFace(label, r, scale);
    }

    /// <summary>
    /// A text drawn on a picture (a button, a board, a ribbon) must lie on what shows of it: its opaque pixels, not
    /// the transparent margin or the shadow that its rectangle also holds. The text's ink, outline included, is
    /// compared with the face of the picture on the label itself or on the object it sits in.
    /// </summary>
    private static string? OffTheFace(Label label, TextLayoutResult r, float scale)
    {
        if (r.Glyphs.Count == 0 || Picture(label.Owner) is not { } picture) return null;
        if (VisibleFaces.Face(picture) is not { } face) return $"lies on \"{picture.Owner.Name}\", which shows nothing";
        var holder = label.Owner;
        while (holder.Rect is null) holder = holder.Parent!;
        var box = holder.Rect.CanvasRect;
        var (w, ht, _) = Box(label.Owner);
        float kx = box.Width / (w * scale), ky = box.Height / (ht * scale);
        float x0 = r.Glyphs.Min(g => g.X), x1 = r.Glyphs.Max(g => g.X + g.Source.Width);
        float y0 = r.Glyphs.Min(g => g.Y), y1 = r.Glyphs.Max(g => g.Y + g.Source.Height);
        var o = label.outlineWidth * scale;
        var ink = new RectF(box.X + ((x0 - o) * kx), box.YMax - ((y1 + o) * ky), (x1 - x0 + (2 * o)) * kx, (y1 - y0 + (2 * o)) * ky);
        var sides = new List<string>();
        if (ink.X < face.X - Slack) sides.Add($"{face.X - ink.X:0} px left");
        if (ink.XMax > face.XMax + Slack) sides.Add($"{ink.XMax - face.XMax:0} px right");
        if (ink.YMax > face.YMax + Slack) sides.Add($"{ink.YMax - face.YMax:0} px above");
        if (ink.Y < face.Y - Slack) sides.Add($"{face.Y - ink.Y:0} px below");
        return sides.Count == 0 ? null
            : $"runs off the face of \"{picture.Owner.Name}\" ({string.Join(", ", sides)}: ink {ink.Width:0}×{ink.Height:0} on a face of {face.Width:0}×{face.Height:0})";
    }

    /// <summary>The picture a label is drawn on: its own, or its parent's when the label lies mostly inside it.</summary>
    private static Image? Picture(SceneObject o)
    {
        if (o.GetComponent<Image>() is { sprite: not null } own) return own;
        if (o.Parent?.GetComponent<Image>() is not { sprite: not null } img || o.Rect is null || o.Parent.Rect is null) return null;
        var mine = o.Rect.CanvasRect;
        var shared = mine.Intersect(o.Parent.Rect.CanvasRect);
        return shared.Width * shared.Height >= 0.5f * mine.Width * mine.Height ? img : null;
    }

    /// <summary>The label's rectangle in its own units and its scale on the canvas (objects without a rectangle
    /// take their parent's, as the canvas lays them out).</summary>
    private static (float W, float H, float Scale) Box(SceneObject o)
    {
        var holder = o;
        while (holder.Rect is null) holder = holder.Parent ?? throw new InvalidOperationException($"{o.Name} is not on a canvas");
        float scale = 1;
        for (var p = holder; p is not null && p.GetComponent<Canvas>() is null; p = p.Parent)
            if (p.Rect is not null) scale *= MathF.Sqrt(MathF.Abs(p.LocalScale.X * p.LocalScale.Y));
        var size = holder.Rect.Size;
        return (size.X, size.Y, scale);
    }

    private static string PathOf(SceneObject o) => o.Parent is null ? o.Name : PathOf(o.Parent) + "/" + o.Name;

    private static string Escape(string s) => s.Replace("\n", "\\n", StringComparison.Ordinal);
}
