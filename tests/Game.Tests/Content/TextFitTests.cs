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
        return null;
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
