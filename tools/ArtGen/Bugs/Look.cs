using System.Globalization;
using BeetleSummer.ArtGen.Core;
using SkiaSharp;

namespace BeetleSummer.ArtGen.Bugs;

/// <summary>
/// How one insect kind looks: a row of tools/content/insect_looks.csv joined with its rarity from the
/// insect master. Notes are free text; the family drawers look for a few key words in them
/// (for example "tails", "eggs", "snout", "cricket") to pick the features that make a kind recognisable.
/// </summary>
public sealed record Look(string Key, string Family, SKColor Body, SKColor Accent, string Pattern, string Horn,
    float Size, float Gloss, string Notes, int Rare)
{
    /// <summary>English name from the insect master, for the sprite list.</summary>
    public string Name { get; init; } = "";

    public bool Has(string word) => Notes.Contains(word, StringComparison.OrdinalIgnoreCase);

    /// <summary>Rare kinds get more gloss, a rim light and sparkles; the rarest a golden rim and more shine.</summary>
    public int Tier => Rare >= 7 ? 2 : Rare >= 4 ? 1 : 0;
}

public static class Looks
{
    /// <summary>
    /// Every key of the insect master with its look. Keys without a row in the looks file (the few
    /// non-insects) get the default look of the family named by their key's letters.
    /// </summary>
    public static List<Look> Load(string masterCsv, string looksCsv)
    {
        var rows = new Dictionary<string, string[]>(StringComparer.OrdinalIgnoreCase);
        if (File.Exists(looksCsv))
        {
            foreach (var r in Csv.Rows(File.ReadAllText(looksCsv)).Skip(1))
            {
                if (r.Length >= 8 && r[0].Length > 0)
                {
                    rows[r[0].Trim()] = r;
                }
            }
        }
        var list = new List<Look>();
        var seen = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        foreach (var m in Csv.Rows(File.ReadAllText(masterCsv)).Skip(1))
        {
            if (m.Length < 5 || m[4].Trim().Length == 0)
            {
                continue;
            }
            string key = Path.GetFileNameWithoutExtension(m[4].Trim());
            if (!seen.Add(key))
            {
                continue;
            }
            int rare = int.TryParse(m[3].Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int r) ? r : 1;
            var look = rows.TryGetValue(key, out var row) ? FromRow(key, row, rare) : Default(key, rare);
            list.Add(look with { Name = m[1].Trim() });
        }
        return list;
    }

    private static Look FromRow(string key, string[] r, int rare)
    {
        static float Num(string s, float dflt) =>
            float.TryParse(s.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out float v) ? v : dflt;
        static SKColor Col(string s, SKColor dflt) => s.Trim().StartsWith('#') ? G.Hex(s) : dflt;
        return new Look(key, r[1].Trim().ToLowerInvariant(), Col(r[2], G.Hex("5A3A20")), Col(r[3], G.Hex("2A1A10")),
            r[4].Trim().ToLowerInvariant(), r[5].Trim().ToLowerInvariant(), Math.Clamp(Num(r[6], 1), 0.4f, 2f),
            Math.Clamp(Num(r[7], 0.5f), 0, 1), r.Length > 8 ? string.Join(",", r[8..]) : "", rare);
    }

    /// <summary>Looks of the kinds the looks file does not list, chosen by the letters of the key.</summary>
    private static Look Default(string key, int rare)
    {
        string fam = new([.. key.TakeWhile(char.IsLetter)]);
        return fam switch
        {
            "dango" => new Look(key, "dango", G.Hex("6A6E78"), G.Hex("C8CCD4"), "bands", "none", 0.7f, 0.6f, "grey pill bug that rolls into a ball", rare),
            "kumo" => new Look(key, "kumo", G.Hex("E8C21E"), G.Hex("1E2230"), "bands", "none", 1.2f, 0.5f, "yellow and blue-black banded spider with long banded legs", rare),
            "mukade" => new Look(key, "mukade", G.Hex("1E2A22"), G.Hex("E0651E"), "none", "none", 1.4f, 0.7f, "dark green-black segments, red-orange head, yellow legs", rare),
            "sawagani" => new Look(key, "kani", G.Hex("D8562A"), G.Hex("F0B080"), "none", "none", 1f, 0.5f, "orange-red freshwater crab with two claws", rare),
            _ => new Look(key, fam, G.Hex("5A3A20"), G.Hex("2A1A10"), "none", "none", 1f, 0.5f, "", rare),
        };
    }
}

/// <summary>Minimal CSV reader: commas, double-quoted fields with doubled quotes, LF or CRLF lines.</summary>
public static class Csv
{
    public static IEnumerable<string[]> Rows(string text)
    {
        var field = new System.Text.StringBuilder();
        var row = new List<string>();
        bool quoted = false;
        for (int i = 0; i < text.Length; i++)
        {
            char ch = text[i];
            if (quoted)
            {
                if (ch == '"' && i + 1 < text.Length && text[i + 1] == '"')
                {
                    field.Append('"');
                    i++;
                }
                else if (ch == '"')
                {
                    quoted = false;
                }
                else
                {
                    field.Append(ch);
                }
            }
            else if (ch == '"')
            {
                quoted = true;
            }
            else if (ch == ',')
            {
                row.Add(field.ToString());
                field.Clear();
            }
            else if (ch == '\n')
            {
                row.Add(field.ToString().TrimEnd('\r'));
                field.Clear();
                yield return [.. row];
                row.Clear();
            }
            else if (ch != '\uFEFF')
            {
                field.Append(ch);
            }
        }
        if (field.Length > 0 || row.Count > 0)
        {
            row.Add(field.ToString().TrimEnd('\r'));
            yield return [.. row];
        }
    }
}
