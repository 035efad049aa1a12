/*
 * Fills the record's insect list from the comma-separated table in the running world's assets.
 * DataLoad fetches the text and ParseInto splits it with Lines, checks the header, then turns each
 * kept row into a BugInfo, sending two numeric columns through Real and Format. Rows are appended,
 * so loading twice into one list holds them twice.
 */
using System.Globalization;
using BeetleSummer.Engine;

namespace BeetleSummer.Game;

public partial class dDataBeetle
{
    private const string MasterPath = "Data/INSEC_MASTER";

    private static readonly string[] RequiredColumns =
    [
        "TYPE_NAME", "TYPE_NAME_EN", "INSEC_TYPE", "RARE", "TYPE_ID", "MS_SKIL", "DROP_SKIL", "DROP_SKIL_RATE", "GET_BASE_EXP",
        "BTL_TYPE", "BASE_STMN", "BASE_OFFE", "BASE_RECV", "ADD_STMN", "ADD_OFFE", "ADD_RECV", "LEVELUP_BASE", "MAX_LEVEL",
        "BUY_COIN", "DR_R", "DR_O", "DR_D",
    ];

    /// <summary>Appends one row per insect (INSEC_TYPE exactly "1") of the insect table to <see cref="Master"/>, in table order.
    /// A malformed table fails as a whole.</summary>
    public void DataLoad()
    {
        var world = World.Current ?? throw new InvalidOperationException("no running world");
        var text = world.Assets.LoadText(MasterPath)?.Text ?? throw new InvalidDataException($"no text resource \"{MasterPath}\"");
        ParseInto(text, Master);
    }

    /// <summary>Reads the comma-separated insect table into <paramref name="into"/>.</summary>
    internal static void ParseInto(string text, List<BugInfo> into)
    {
        var lines = Lines(text);
        if (lines.Count == 0) throw new InvalidDataException($"{MasterPath} has no header");
        var header = lines[0].Split(',');
        foreach (var col in RequiredColumns)
        {
            // Checked before the rows so that the lookups by column name below cannot miss a key;
            // the match is exact, including case.
            if (!header.Contains(col)) throw new InvalidDataException($"{MasterPath} has no column \"{col}\"");
        }
        for (var n = 1; n < lines.Count; n++)
        {
            var f = lines[n].Split(',');
            // Surplus fields are ignored, but a blank line inside the table counts as one field
            // and fails. The fifth field must exist because it is read by position next.
            if (f.Length < header.Length || f.Length < 5)
                throw new InvalidDataException($"{MasterPath} line {n + 1} has {f.Length} fields, fewer than the header's {header.Length}");
            // The image key is the file name up to its first dot: "a/b/x.png" gives "x".
            var img = f[4].Split('/')[^1].Split('.')[0];
            var row = new Dictionary<string, string>(StringComparer.Ordinal) { ["IMG"] = img };
            // Assigning by index lets a repeated header name keep its last field, and a column
            // called IMG would replace the key derived above.
            for (var i = 0; i < header.Length; i++) row[header[i]] = f[i];
            var b = new BugInfo { TYPE_NAME = row["TYPE_NAME"], TYPE_NAME_EN = row["TYPE_NAME_EN"], INSEC_TYPE = row["INSEC_TYPE"] };
            // Skipped before any number is parsed, so other rows need only enough fields.
            if (b.INSEC_TYPE != "1") continue;
            b.IMG = row["IMG"];
            b.RARE = row["RARE"];
            b.FLG = false;
            b.TYPE_ID = row["TYPE_ID"];
            b.MS_SKIL = row["MS_SKIL"];
            b.DROP_SKIL = row["DROP_SKIL"];
            b.DROP_SKIL_RATE = row["DROP_SKIL_RATE"];
            b.GET_BASE_EXP = row["GET_BASE_EXP"];
            b.BTL_TYPE = row["BTL_TYPE"];
            b.BASE_STMN = row["BASE_STMN"];
            b.BASE_OFFE = row["BASE_OFFE"];
            // The table holds this in tenths: "25" becomes "2.5". ADD_RECV below is only
            // normalised, "1.50" to "1.5".
            b.BASE_RECV = Format(Real(row["BASE_RECV"], "BASE_RECV", n) / 10f);
            b.ADD_STMN = row["ADD_STMN"];
            b.ADD_OFFE = row["ADD_OFFE"];
            b.ADD_RECV = Format(Real(row["ADD_RECV"], "ADD_RECV", n));
            b.LEVELUP_BASE = row["LEVELUP_BASE"];
            b.MAX_LEVEL = row["MAX_LEVEL"];
            b.BUY_COIN = row["BUY_COIN"];
            b.DR_R = row["DR_R"];
            b.DR_O = row["DR_O"];
            b.DR_D = row["DR_D"];
            into.Add(b);
        }
    }

    /// <summary>
    /// Invariant culture keeps the dot as decimal separator on every machine; the index counts from
    /// zero, hence the added one in the message.
    /// </summary>
    private static float Real(string s, string column, int line) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v)
            ? v : throw new InvalidDataException($"{MasterPath} line {line + 1}: {column} \"{s}\" is not a number");

    private static string Format(float v) => v.ToString("G7", CultureInfo.InvariantCulture);

    /// <summary>Lines split at LF, CR or CRLF; a terminator at the very end makes no extra line.</summary>
    internal static List<string> Lines(string text)
    {
        // CRLF goes first, or each would become two breaks with an empty line between.
        var lines = text.Replace("\r\n", "\n", StringComparison.Ordinal).Replace('\r', '\n').Split('\n').ToList();
        // Empty text therefore yields no lines, which ParseInto reports as a missing header.
        if (lines.Count > 0 && lines[^1].Length == 0) lines.RemoveAt(lines.Count - 1);
        return lines;
    }
}
