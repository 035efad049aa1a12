using System.Globalization;
using System.Text.RegularExpressions;

namespace BeetleSummer.Game.Tests.Content;

/// <summary>
/// Checks the shipped insect master and message table as plain text, the way the game reads them,
/// so that an edit of the data that would starve a forest area, a battle stage or the bug book fails here
/// and not in front of a player.
/// </summary>
public sealed partial class InsectMasterContentTests
{
    private static readonly string[] RequiredColumns =
    [
        "TYPE_NAME", "TYPE_NAME_EN", "INSEC_TYPE", "RARE", "TYPE_ID", "MS_SKIL", "DROP_SKIL", "DROP_SKIL_RATE",
        "GET_BASE_EXP", "BTL_TYPE", "BASE_STMN", "BASE_OFFE", "BASE_RECV", "ADD_STMN", "ADD_OFFE", "ADD_RECV",
        "LEVELUP_BASE", "MAX_LEVEL", "BUY_COIN", "DR_R", "DR_O", "DR_D",
    ];

    private static readonly string[] NumericColumns =
    [
        "RARE", "TYPE_ID", "MS_SKIL", "DROP_SKIL", "DROP_SKIL_RATE", "GET_BASE_EXP", "BTL_TYPE", "BASE_STMN",
        "BASE_OFFE", "BASE_RECV", "ADD_STMN", "ADD_OFFE", "ADD_RECV", "LEVELUP_BASE", "MAX_LEVEL", "BUY_COIN",
        "DR_R", "DR_O", "DR_D",
    ];

    // Codes the screens look up themselves (the "_" codes of the scenes are checked by name pattern only).
    private static readonly string[] CodesLookedUp =
    [
        "dummy", "haru", "natsu", "aki", "huyu", "mapcom1", "mapcom3", "mapcom4",
        "adcomv1", "adcomv2", "adcomv3", "adcomv4", "adcomv5", "adcomv6", "TTL1", "TTL4", "TTL5", "TTl3",
        "mori", "newareaop", "mushitoristrt", "nenrei", "KBINAI", "battlstattl",
        "btlcom1", "btlcom2", "btlcom3", "btlcom4", "btlcom5", "btlcom6", "btlcom7", "btlcom8", "btlcom9",
        "btlcom10", "btlcom11", "btlcom12", "LoseCom", "zantimeval", "SelBtn", "whatday",
        "DtlCom11", "DtlCom12", "DtlCom13", "DtlCom21", "DtlCom22", "DtlCom23",
        "DtlCom31", "DtlCom32", "DtlCom33", "DtlCom41", "DtlCom42", "DtlCom43", "atumekazu",
    ];

    // Objects that start with "_" but are not text objects; a message code of that name would be wrong.
    private static readonly string[] ReservedObjectNames = ["_BGM", "_pomuimg", "_pomutitle", "_Alert"];

    private static readonly Lazy<Master> Shipped = new(() => Master.Parse(ReadAsset("INSEC_MASTER.csv")));
    private static readonly Lazy<MessageTable> Messages = new(() => MessageTable.Parse(ReadAsset("MSG_MASTER.tsv")));

    [GeneratedRegex("^(kabuto|kuwagata|kanabun|tamamushi|kamikiri|tentou|hotaru|gomimushi|zoumushi|semi|chou|ga|tonbo|batta|kamakiri|hachi|kamemushi|mizu)[0-9]{2}$")]
    private static partial Regex InsectKey();

    [Fact]
    public void Master_has_the_loaders_layout_and_clean_values()
    {
        var master = Shipped.Value;

        foreach (var column in RequiredColumns)
        {
            Assert.Contains(column, master.Header);
        }
        // The loader takes the image path from the fifth column; a column literally named IMG would
        // replace the key derived from that path.
        Assert.Equal("RARE", master.Header[3]);
        Assert.DoesNotContain("IMG", master.Header);

        foreach (var row in master.AllRows)
        {
            Assert.True(row.FieldCount >= master.Header.Count, $"line {row.Line}: {row.FieldCount} fields for {master.Header.Count} columns");
        }

        Assert.True(master.Insects.Count >= 60, $"only {master.Insects.Count} insect kinds");
        Assert.True(master.AllRows.Count(r => r["INSEC_TYPE"] != "1") >= 3, "the loader's filter has nothing to leave out");

        foreach (var row in master.Insects)
        {
            Assert.Matches(InsectKey(), row.Key);
            Assert.StartsWith("Sprites/mushi/", row.Fields[4], StringComparison.Ordinal);
            Assert.False(string.IsNullOrWhiteSpace(row["TYPE_NAME"]), $"line {row.Line}: no Japanese name");
            Assert.False(string.IsNullOrWhiteSpace(row["TYPE_NAME_EN"]), $"line {row.Line}: no English name");
            foreach (var column in NumericColumns)
            {
                // Plain numbers only: a device parsing with its own culture must read the same value.
                Assert.True(double.TryParse(row[column], NumberStyles.Float, CultureInfo.InvariantCulture, out _),
                    $"{row.Key}: {column} '{row[column]}' is not a number");
                Assert.DoesNotContain(',', row[column]);
            }
            var rare = row.Number("RARE");
            Assert.True(rare is >= 1 and <= 9 && rare == Math.Floor(rare), $"{row.Key}: rarity {rare}");
            Assert.InRange(row.Number("BTL_TYPE"), 1, 4);
            Assert.True(row.Number("ADD_STMN") > 0 && row.Number("ADD_OFFE") > 0, $"{row.Key}: a level must add strength");
        }

        AssertUnique(master.Insects.Select(r => r.Key), "image key");
        AssertUnique(master.Insects.Select(r => r["TYPE_ID"]), "TYPE_ID");
        AssertUnique(master.Insects.Select(r => r["TYPE_NAME"]), "Japanese name");
        AssertUnique(master.Insects.Select(r => r["TYPE_NAME_EN"]), "English name");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Each_beginner_area_has_bugs_for_a_normal_catch_and_for_honey(int area)
    {
        var rarities = Shipped.Value.Insects.Where(r => r.Number("BTL_TYPE") == area).Select(r => r.Number("RARE")).ToList();

        // Areas 1 to 3 spawn rarity 1..3; honey spawns only what lies outside that window.
        Assert.True(rarities.Count(r => r is >= 1 and <= 3) >= 8, $"area {area}: too few common kinds");
        Assert.True(rarities.Count(r => r is < 1 or > 3) >= 3, $"area {area}: too few honey kinds");
    }

    [Fact]
    public void The_night_forest_holds_the_rare_kinds_and_opens_by_catching()
    {
        var insects = Shipped.Value.Insects;
        var far = insects.Where(r => r.Number("BTL_TYPE") == 4).Select(r => r.Number("RARE")).ToList();

        Assert.True(far.Count(r => r is >= 4 and <= 5) >= 6, "area 4: too few kinds of rarity 4 or 5");
        var honey = far.Where(r => r is < 4 or > 5).ToList();
        Assert.True(honey.Count >= 8, "area 4: too few honey kinds");
        var missing = new[] { 6, 7, 8, 9 }.Where(rare => !honey.Contains(rare)).ToArray();
        Assert.True(missing.Length == 0, $"area 4 has no honey kind of rarity {string.Join(", ", missing)}");

        // Area 4 opens at 40 registered kinds, so the other three areas must offer at least that many.
        Assert.True(insects.Count(r => r.Number("BTL_TYPE") is >= 1 and <= 3) >= 40, "areas 1 to 3 cannot open area 4");
    }

    [Theory]
    [InlineData(4, 5)]
    [InlineData(6, 7)]
    [InlineData(8, 9)]
    public void Every_battle_window_has_opponents_to_draw(int minRare, int maxRare)
    {
        var count = Shipped.Value.Insects.Count(r => r.Number("RARE") >= minRare && r.Number("RARE") <= maxRare);

        Assert.True(count >= 4, $"rarity {minRare}..{maxRare}: only {count} opponents");
    }

    [Fact]
    public void Rarer_kinds_are_stronger_on_average_at_every_stage_level()
    {
        // Both fighters are computed at the stage level (2 per stage, 3 per stage from stage 14);
        // what decides a fight is stamina times attack.
        var insects = Shipped.Value.Insects;
        foreach (var level in Enumerable.Range(1, 17).Select(stage => stage <= 13 ? 2 * stage : 3 * stage))
        {
            var byRarity = insects
                .GroupBy(r => (int)r.Number("RARE"))
                .OrderBy(g => g.Key)
                .Select(g => (Rare: g.Key, Power: g.Average(r =>
                    (r.Number("BASE_STMN") + (r.Number("ADD_STMN") * level)) * (r.Number("BASE_OFFE") + (r.Number("ADD_OFFE") * level)))))
                .ToList();

            for (var i = 1; i < byRarity.Count; i++)
            {
                Assert.True(byRarity[i].Power > byRarity[i - 1].Power,
                    $"level {level}: rarity {byRarity[i].Rare} ({byRarity[i].Power:0}) is not stronger than rarity {byRarity[i - 1].Rare} ({byRarity[i - 1].Power:0})");
            }
        }
    }

    [Fact]
    public void Message_table_has_every_code_the_game_asks_for()
    {
        var table = Messages.Value;

        Assert.Equal(["ID", "Default", "Japanese", "English"], table.Header);
        AssertUnique(table.Rows.Select(r => r[0]), "message code");

        var wanted = CodesLookedUp.Concat(Shipped.Value.Insects.Select(r => "BTLDTL" + r["TYPE_ID"]));
        foreach (var code in wanted)
        {
            Assert.True(table.ById.TryGetValue(code, out var row), $"message {code} is missing");
            Assert.True(row.Length >= 4 && row[2].Trim().Length > 0 && row[3].Trim().Length > 0, $"message {code} lacks a Japanese or English text");
        }
    }

    [Fact]
    public void Message_rows_are_complete_and_safe_for_every_language()
    {
        var table = Messages.Value;

        Assert.Contains(table.Rows, r => r[0].StartsWith('_'));
        foreach (var row in table.Rows)
        {
            Assert.True(row.Length == 4, $"message {row[0]} has {row.Length} cells");
            // "whatday" follows a number of days ("3" + " days"), so its English texts may lead with a space.
            var cells = row[0] == "whatday" ? [row[0], row[2]] : row;
            Assert.All(cells, cell => Assert.Equal(cell.Trim(), cell));
            Assert.All(row.Skip(1), cell => Assert.False(string.IsNullOrWhiteSpace(cell), $"message {row[0]} has an empty text"));
            // Default is shown as it stands on other systems, where a written \n would appear as two characters.
            Assert.DoesNotContain("\\n", row[1], StringComparison.Ordinal);
        }
        foreach (var name in ReservedObjectNames)
        {
            Assert.False(table.ById.ContainsKey(name), $"{name} names a scene object that is not a text");
        }
    }

    [GeneratedRegex(@"\b(tap|taps|tapped|tapping|touch|touches|swipe)\b", RegexOptions.IgnoreCase)]
    private static partial Regex TouchWordEn();

    [GeneratedRegex("タップ|タッチ|スワイプ")]
    private static partial Regex TouchWordJa();

    [Fact]
    public void Texts_speak_of_clicking_not_tapping()
    {
        // The game is played with a mouse: no text may ask the player to tap, touch or swipe.
        var found = new List<string>();
        foreach (var row in Messages.Value.Rows)
        {
            if (TouchWordEn().IsMatch(row[1]) || TouchWordEn().IsMatch(row[3])) found.Add($"{row[0]} (English)");
            if (TouchWordJa().IsMatch(row[2])) found.Add($"{row[0]} (Japanese)");
        }
        foreach (var row in Shipped.Value.AllRows)
        {
            if (TouchWordEn().IsMatch(row["TYPE_NAME_EN"])) found.Add($"{row.Key} (English name)");
            if (TouchWordJa().IsMatch(row["TYPE_NAME"])) found.Add($"{row.Key} (Japanese name)");
        }
        Assert.True(found.Count == 0, $"touch wording in: {string.Join(", ", found)}");
        Assert.Matches(TouchWordEn(), "Tap to start");
        Assert.Matches(TouchWordJa(), "タップしてね");
        Assert.DoesNotMatch(TouchWordEn(), "a strong stapler");
    }

    private static void AssertUnique(IEnumerable<string> values, string what)
    {
        var repeated = values.GroupBy(v => v, StringComparer.Ordinal).Where(g => g.Count() > 1).Select(g => g.Key).ToList();
        Assert.True(repeated.Count == 0, $"repeated {what}: {string.Join(", ", repeated)}");
    }

    private static string ReadAsset(string fileName)
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "BeetleSummer.slnx")))
        {
            dir = dir.Parent;
        }
        Assert.NotNull(dir);
        var bytes = File.ReadAllBytes(Path.Combine(dir.FullName, "src", "Game", "assets", "Data", fileName));
        Assert.False(bytes is [0xEF, 0xBB, 0xBF, ..], $"{fileName} starts with a byte-order mark");
        Assert.DoesNotContain((byte)'\r', bytes);
        return System.Text.Encoding.UTF8.GetString(bytes);
    }

    private static string[] Lines(string text)
    {
        var lines = text.Split('\n');
        // One line feed after the last row is fine; an empty line anywhere else would be read as a row.
        return text.EndsWith('\n') ? lines[..^1] : lines;
    }

    private sealed record Row(int Line, string[] Fields, IReadOnlyDictionary<string, string> Cells)
    {
        public string this[string column] => Cells[column];

        public int FieldCount => Fields.Length;

        // The image key as the loader derives it: last path piece, cut before its first dot.
        public string Key => Fields[4].Split('/')[^1].Split('.')[0];

        public double Number(string column) => double.Parse(Cells[column], NumberStyles.Float, CultureInfo.InvariantCulture);
    }

    private sealed record Master(IReadOnlyList<string> Header, IReadOnlyList<Row> AllRows)
    {
        public IReadOnlyList<Row> Insects { get; } = [.. AllRows.Where(r => r["INSEC_TYPE"] == "1")];

        public static Master Parse(string text)
        {
            var lines = Lines(text);
            var header = lines[0].Split(',');
            var rows = new List<Row>();
            for (var i = 1; i < lines.Length; i++)
            {
                var fields = lines[i].Split(',');
                Assert.True(fields.Length >= 5, $"line {i + 1} of the master is too short");
                var cells = new Dictionary<string, string>();
                for (var c = 0; c < header.Length && c < fields.Length; c++)
                {
                    cells[header[c]] = fields[c];
                }
                rows.Add(new Row(i + 1, fields, cells));
            }
            return new Master(header, rows);
        }
    }

    private sealed record MessageTable(IReadOnlyList<string> Header, IReadOnlyList<string[]> Rows)
    {
        public IReadOnlyDictionary<string, string[]> ById { get; } = Rows.GroupBy(r => r[0]).ToDictionary(g => g.Key, g => g.Last());

        public static MessageTable Parse(string text)
        {
            var lines = Lines(text);
            return new MessageTable(lines[0].Split('\t'), [.. lines.Skip(1).Select(l => l.Split('\t'))]);
        }
    }
}
