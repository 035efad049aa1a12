namespace BeetleSummer.Game.Tests;

/// <summary>The shipped message table read straight from its file, so a test compares a label with the text the
/// player should see rather than with the game's own lookup (which gives "" on both sides for a missing row).</summary>
internal static class ShippedMessages
{
    private static readonly Lazy<Dictionary<string, Dictionary<string, string>>> Table = new(() => Parse(
        File.ReadAllText(Path.Combine(TestGame.ShippedAssets, "Data", "MSG_MASTER.tsv"))));

    public static IReadOnlyDictionary<string, Dictionary<string, string>> Rows => Table.Value;

    public static Dictionary<string, Dictionary<string, string>> Parse(string tsv)
    {
        var lines = tsv.Split(["\r\n", "\n", "\r"], StringSplitOptions.None).Where(l => l.Length > 0).ToList();
        var header = lines[0].Split('\t');
        var rows = new Dictionary<string, Dictionary<string, string>>(StringComparer.Ordinal);
        foreach (var line in lines.Skip(1))
        {
            var f = line.Split('\t');
            var row = new Dictionary<string, string>(StringComparer.Ordinal);
            for (var i = 0; i < header.Length && i < f.Length; i++) row[header[i]] = f[i];
            rows[row["ID"]] = row;
        }
        return rows;
    }

    /// <summary>The text of <paramref name="code"/> for a player of <paramref name="language"/> ("English",
    /// "Japanese"); a code without a row fails the test here, naming it.</summary>
    public static string Text(string code, string language = "English")
    {
        if (!Rows.TryGetValue(code, out var row)) throw new Xunit.Sdk.XunitException($"the message table has no row \"{code}\"");
        return row.TryGetValue(language, out var t) ? t.Replace("\\n", "\n", StringComparison.Ordinal) : row["Default"];
    }
}
