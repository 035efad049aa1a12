using System.Text;
using BeetleSummer.Engine.Text;

namespace BeetleSummer.Game.Tests.Content;

/// <summary>
/// Every character the game can show must be drawn with a real glyph by the font of its language:
/// Japanese texts with the rounded face and its fallbacks, all other texts with the "Arial.ttf" stand-in
/// and its fallbacks. A gap would show as an empty box on the player's screen.
/// </summary>
public class GlyphCoverageTests
{
    private static readonly string Assets = FindAssets();

    /// <summary>Texts the code writes itself, shown in either language.</summary>
    private static readonly string[] CodeTexts = ["★", "×", "♥", "x", " Get!!", " Lv.", ":", "Version.", "0123456789"];

    [Fact]
    public void Japanese_texts_have_glyphs_in_the_rounded_font()
    {
        var texts = MessageColumn("Japanese", languageColumn: true)
            .Concat(MasterColumn("TYPE_NAME"))
            .Concat(CodeTexts.Select(t => (t, "code")));

        AssertAllDrawn(FontStack.Load(Path.Combine(Assets, "Font", "nikumaru.ttf")), texts);
    }

    [Fact]
    public void Other_language_texts_have_glyphs_in_the_latin_font()
    {
        var texts = MessageColumn("English", languageColumn: true)
            .Concat(MessageColumn("Default", languageColumn: false))
            .Concat(MasterColumn("TYPE_NAME_EN"))
            .Concat(CodeTexts.Select(t => (t, "code")));

        AssertAllDrawn(FontStack.Load(Path.Combine(Assets, "Font", "LiberationSans-Regular.ttf")), texts);
    }

    private static void AssertAllDrawn(FontStack stack, IEnumerable<(string Text, string Where)> texts)
    {
        var atlas = stack.GetAtlas(32);
        var failures = new SortedDictionary<int, List<string>>();
        int checkedTexts = 0;
        foreach (var (text, where) in texts)
        {
            checkedTexts++;
            // Colour tags are markup, not characters on screen.
            foreach (var rune in RichText.StripTags(text).EnumerateRunes())
            {
                if (Rune.IsWhiteSpace(rune)) continue;
                var glyph = atlas.GetGlyph(rune.Value);
                if (glyph.Missing || !glyph.HasImage)
                {
                    if (!failures.TryGetValue(rune.Value, out var rows)) failures[rune.Value] = rows = [];
                    if (!rows.Contains(where)) rows.Add(where);
                }
            }
        }

        Assert.True(checkedTexts > 1, "no texts were read");
        string report = string.Join("\n", failures.Select(f =>
            $"U+{f.Key:X4} '{char.ConvertFromUtf32(f.Key)}' in {string.Join(", ", f.Value)}"));
        Assert.True(failures.Count == 0, $"{failures.Count} character(s) without a glyph in {stack.Primary.Name}:\n{report}");
    }

    /// <summary>
    /// One column of the message table. Language columns write a line break as backslash-n, which the game
    /// turns into a real break; the "Default" column is shown as written.
    /// </summary>
    private static IEnumerable<(string Text, string Where)> MessageColumn(string column, bool languageColumn)
    {
        var lines = ReadLines(Path.Combine(Assets, "Data", "MSG_MASTER.tsv"));
        var header = lines[0].Split('\t');
        int id = Array.IndexOf(header, "ID"), col = Array.IndexOf(header, column);
        if (col < 0) yield break; // a language the table does not carry
        for (int row = 1; row < lines.Length; row++)
        {
            var fields = lines[row].Split('\t');
            if (col >= fields.Length) continue;
            string text = languageColumn ? fields[col].Replace("\\n", "\n", StringComparison.Ordinal) : fields[col];
            string code = id >= 0 && id < fields.Length ? fields[id] : "?";
            yield return (text, $"MSG_MASTER line {row + 1} ({code}, {column})");
        }
    }

    private static IEnumerable<(string Text, string Where)> MasterColumn(string column)
    {
        var lines = ReadLines(Path.Combine(Assets, "Data", "INSEC_MASTER.csv"));
        int col = Array.IndexOf(lines[0].Split(','), column);
        Assert.True(col >= 0, $"INSEC_MASTER has no column {column}");
        for (int row = 1; row < lines.Length; row++)
        {
            var fields = lines[row].Split(',');
            if (col < fields.Length) yield return (fields[col], $"INSEC_MASTER line {row + 1} ({column})");
        }
    }

    /// <summary>The file's lines; a terminator at the end adds no empty row.</summary>
    private static string[] ReadLines(string path) =>
        File.ReadAllText(path, Encoding.UTF8).TrimEnd('\r', '\n').Split(["\r\n", "\r", "\n"], StringSplitOptions.None);

    private static string FindAssets()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "BeetleSummer.slnx")))
                return Path.Combine(dir.FullName, "src", "Game", "assets");
        }
        throw new DirectoryNotFoundException("No BeetleSummer.slnx above " + AppContext.BaseDirectory);
    }
}
