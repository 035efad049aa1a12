using BeetleSummer.Engine;

namespace BeetleSummer.Game;

public abstract partial class Base
{
    private const string MsgPath = "Data/MSG_MASTER";

    /// <summary>The message table: code → (column → text). Built at the first <see cref="Msg"/> call, never rebuilt.</summary>
    public static Dictionary<string, Dictionary<string, string>>? _msgTbl;

    /// <summary>Message codes that begin with "_": the names of text objects that fill themselves.</summary>
    public static List<string>? _MsgNames;

    private static string SystemLanguage => World.Current?.Device.SystemLanguage ?? "English";

    /// <summary>The text of <paramref name="code"/> in the system language, else its "Default" text, else <paramref name="def"/>.</summary>
    public static string Msg(string code, string def)
    {
        try
        {
            if (_msgTbl is null)
            {
                // Stored at once: a failure further on leaves the rows read so far, and the table is not read again.
                _msgTbl = new Dictionary<string, Dictionary<string, string>>(StringComparer.Ordinal);
                BuildTable(_msgTbl);
            }
            if (!_msgTbl.TryGetValue(code, out var row)) return def;
            if (row.TryGetValue(SystemLanguage, out var text)) return text.Replace("\\n", "\n", StringComparison.Ordinal);
            return row.TryGetValue("Default", out var d) ? d : throw new KeyNotFoundException($"message \"{code}\" has neither {SystemLanguage} nor Default");
        }
        catch (Exception e)
        {
            Debug.LogException(e, "Msg");
            return def;
        }
    }

    private static void BuildTable(Dictionary<string, Dictionary<string, string>> table)
    {
        var world = World.Current ?? throw new InvalidOperationException("no running world");
        var text = world.Assets.LoadText(MsgPath)?.Text ?? throw new FileNotFoundException($"no text resource \"{MsgPath}\"");
        var lines = dDataBeetle.Lines(text);
        if (lines.Count == 0) return;
        var header = lines[0].Split('\t');
        for (var n = 1; n < lines.Count; n++)
        {
            var f = lines[n].Split('\t');
            var row = new Dictionary<string, string>(StringComparer.Ordinal);
            for (var i = 0; i < header.Length && i < f.Length; i++) row[header[i]] = f[i];
            if (!row.TryGetValue("ID", out var id)) throw new InvalidDataException($"{MsgPath} line {n + 1} has no ID");
            table[id] = row;
        }
    }

    // The text of a row in a language, as Msg gives it.
    private static string TextIn(Dictionary<string, string> row, string language) =>
        row.TryGetValue(language, out var text) ? text.Replace("\\n", "\n", StringComparison.Ordinal) : row.GetValueOrDefault("Default", "");

    /// <summary>
    /// Switches the game's language at once, on the open screen too: every text that shows a message (a text object
    /// named after its row, or one whose text is a message of the old language) takes the message in the new one,
    /// texts in the old language's face take the new language's face, and each day clock writes its season again.
    /// Texts a screen composes itself (numbers, names with a level) are left as they are; the next screen writes
    /// them in the new language.
    /// </summary>
    public static void SwitchLanguage(World world, string language)
    {
        var old = world.Device.SystemLanguage;
        if (old == language) return;
        Msg("dummy", "dummy");
        var table = _msgTbl ?? [];
        var byText = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (code, row) in table)
        {
            var text = TextIn(row, old);
            // Only words: a message that is a number or a sign alone could stand for anything.
            if (text.Any(char.IsLetter)) byText.TryAdd(text, code);
        }
        var named = new HashSet<string>(table.Keys.Where(k => k.StartsWith('_')), StringComparer.Ordinal);
        var oldFont = FontFor(world, old);
        world.Device.SystemLanguage = language;
        var newFont = FontFor(world, language);
        foreach (var o in world.AllObjects(includeTemplates: true).ToList())
        {
            if (o.GetComponent<Label>() is not { } label) continue;
            if (named.Contains(o.Name))
            {
                var s = Msg(o.Name, "");
                if (s.Trim().Length > 0) label.text = s;
            }
            else if (byText.TryGetValue(label.text, out var code)) label.text = Msg(code, label.text);
            if (label.font is { } f && oldFont is not null && f.FilePath == oldFont.FilePath) label.font = newFont;
        }
        foreach (var clock in world.AllComponents<mDayControl>()) world.Guard("the season's name", () => clock.KisetsuCtrl(clock.Season));
    }

    /// <summary>The face of a language's texts: the rounded one for Japanese, the plain one for the others.</summary>
    internal static FontAsset? FontFor(World world, string language) => world.Assets.LoadFont(language == "Japanese" ? "Font/nikumaru" : "Arial.ttf");

    /// <summary><paramref name="jp"/> when the system language is Japanese, else <paramref name="en"/>.</summary>
    public static string Lan(string? jp, string? en)
    {
        var lang = SystemLanguage;
        World.Current?.Log.Write(LogLevel.Debug, lang);
        return (lang == "Japanese" ? jp : en) ?? "";
    }

    /// <summary>A label and its value as the cards show them: "Age: 3", "年齢: 3".</summary>
    public static string Field(string code, string value) => Msg(code, "") + ": " + value;

    /// <summary>Sets the text of the active object named <paramref name="id"/> to a message.</summary>
    public void SetComm(string id, string code, string def)
    {
        var label = World.Find(id)?.GetComponent<Label>() ?? throw new InvalidOperationException($"no active text object \"{id}\"");
        label.text = Msg(code, def);
    }
}
