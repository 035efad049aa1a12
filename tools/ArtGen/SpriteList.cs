/*
 * Builds the Markdown for the generated part of the README: background coordinates taken from the
 * art classes, then one table per sprite group. Update splices that text in at the markers and
 * returns the path with the new bytes, writing nothing itself. Runner adds the result to its file
 * set, where it is written or compared like the images.
 */
using System.Text;
using BeetleSummer.ArtGen.Core;

namespace BeetleSummer.ArtGen;

/// <summary>
/// Keeps the sprite list of the README in step with the catalogue: the part between the two marker lines
/// is rewritten on every run (and compared by --check), the rest of the README is left as written.
/// </summary>
public static class SpriteList
{
    private const string Begin = "<!-- sprite list: written by the tool -->";
    private const string End = "<!-- end of sprite list -->";

    /// <summary>
    /// Titles are fixed text and the coordinates mostly come from the art classes, so a changed
    /// count or order there needs its title edited here.
    /// </summary>
    private static IEnumerable<(string Title, IEnumerable<(float X, float Y)> Spots)> Places()
    {
        yield return ("`Sprites/map1_N`, `Sprites/map2_N`: sap patches on the three trunks where bugs sit (\"tree\" objects)", Art.Areas.TreeSpots);
        yield return ("`Sprites/forestmap`: clearings of areas 1 (woodland edge), 2 (deep forest), 3 (stream), 4 (night forest)", Art.Maps.AreaSpots);
        yield return ("`Sprites/bg_battlemap`: stone pads of stages 1 to 17 in order (bigger gold pads at 6, 12, 17)", Art.Maps.StageSpots);
        yield return ("`Sprites/book`: the 18 slot frames, left page then right page, row by row", Art.Indoor.BookSlots());
        yield return ("`Sprites/bk`: the four lit trophy places (\"trfBtn1\"..\"trfBtn4\")", Art.Indoor.TrophySpots);
        yield return ("`Sprites/bg_battle`: top of the log the fighters stand on (y)", [(640f, 470f)]);
    }

    public static (string Path, byte[] Bytes)? Update(string readme, IReadOnlyList<SpriteDef> sprites)
    {
        if (!File.Exists(readme))
        {
            return null;
        }
        string text = File.ReadAllText(readme);
        int a = text.IndexOf(Begin, StringComparison.Ordinal), b = text.IndexOf(End, StringComparison.Ordinal);
        // Once Begin is found, b < a also catches a missing End, whose index is -1. On null,
        // Runner leaves the README out of its set.
        if (a < 0 || b < a)
        {
            return null;
        }
        var sb = new StringBuilder();
        sb.Append(Begin).Append('\n');
        sb.Append("\n### Places in the backgrounds\n\nDesign pixels of the 1280×720 backgrounds, from the top-left corner (y down).\n\n");
        foreach (var (title, spots) in Places())
        {
            sb.Append("- ").Append(title).Append(": ").Append(string.Join(", ", spots.Select(p => $"({p.X:0}, {p.Y:0})"))).Append('\n');
        }
        // GroupBy keeps groups and rows in the order they first appear in the catalogue, so
        // reordering it changes the README. Sprites with an empty Purpose get no row.
        foreach (var group in sprites.Where(s => s.Purpose.Length > 0).GroupBy(s => s.Group))
        {
            sb.Append('\n').Append("### ").Append(group.Key).Append("\n\n");
            sb.Append("| Resource path | Size | Purpose |\n|---|---|---|\n");
            foreach (var s in group)
            {
                string extra = s.Border is { } bd ? $" Nine-slice {bd.L},{bd.B},{bd.R},{bd.T}." : "";
                extra += s.Pivot is { } pv ? $" Pivot {pv.X},{pv.Y}." : "";
                extra += s.Sheet.Count > 0 ? $" Sheet: {string.Join(", ", s.Sheet.Select(x => x.Name))}." : "";
                // A | inside the purpose would split the table cell, so it becomes a slash.
                sb.Append($"| `{s.Path}` | {s.Width}×{s.Height} | {s.Purpose.Replace("|", "/", StringComparison.Ordinal)}{extra} |\n");
            }
        }
        sb.Append('\n');
        // The new block brings its own Begin while End stays in text[b..], so both markers survive
        // for the next run.
        string updated = text[..a] + sb + text[b..];
        return (readme, Encoding.UTF8.GetBytes(updated));
    }
}
