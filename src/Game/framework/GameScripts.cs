using System.Collections;
using System.Globalization;
using System.Reflection;
using BeetleSummer.Engine;

namespace BeetleSummer.Game;

/// <summary>
/// Script commands of the game: set up a save by hand and check the records afterwards.
/// <c>tutorial N</c>; <c>record RECORD FIELD VALUE</c> sets a field of dDataMain (a list as "2,2,0");
/// <c>bug KEYIMG [lvl=N] [nenrei=N] [maxNenrei=N] [tp=N]</c> adds an owned bug; <c>expect-record RECORD FIELD VALUE</c>;
/// <c>caught KEYIMG...</c> marks kinds as once caught, for the book.
/// </summary>
public static class GameScripts
{
    public static void AddTo(ScriptRunner runner)
    {
        // The tutorial has four stages: 0 new player, 1 after the first catch, 2 after the first battle, 3 done.
        runner.Commands["tutorial"] = (r, a) => r.World.Prefs.SetInt("_keyTutorial", r.WholeNumber(a, 0, 3));
        runner.Commands["record"] = (r, a) => SetField(r, a);
        runner.Commands["expect-record"] = (r, a) => ExpectField(r, a);
        runner.Commands["bug"] = (r, a) => AddBug(r, a);
        runner.Commands["caught"] = (r, a) => Caught(a);
    }

    private static Type RecordType(ScriptRunner r, string name) => name switch
    {
        nameof(dDataMain) => typeof(dDataMain),
        nameof(dDataBeetle) => typeof(dDataBeetle),
        _ => throw new ScriptCheckException($"no record \"{name}\" (dDataMain, dDataBeetle)"),
    };

    private static (Type Type, FieldInfo Field, string Value) Parse(ScriptRunner r, string args)
    {
        // The limit of 3 leaves later spaces inside the value, so a text field can take several
        // words.
        var parts = args.Split(' ', 3, StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length < 3) throw new ScriptCheckException("expected a record, a field and a value");
        var type = RecordType(r, parts[0]);
        var field = type.GetField(parts[1]) ?? throw new ScriptCheckException($"{parts[0]} has no field \"{parts[1]}\"");
        return (type, field, parts[2]);
    }

    private static void SetField(ScriptRunner r, string args)
    {
        var (type, field, value) = Parse(r, args);
        var d = DataMng.Load(type);
        field.SetValue(d, Convert(field.FieldType, value));
        DataMng.Save(type, d);
    }

    /// <summary>
    /// The comparison is on text, not on numbers: a float field holding 1 shows as "1", so
    /// expecting "1.0" fails.
    /// </summary>
    private static void ExpectField(ScriptRunner r, string args)
    {
        var (type, field, want) = Parse(r, args);
        var have = Show(field.GetValue(DataMng.Load(type)));
        r.Expect(have == want, $"{type.Name}.{field.Name} is \"{have}\"");
    }

    private static object Convert(Type t, string s)
    {
        if (t == typeof(int)) return Whole(s);
        if (t == typeof(float))
        {
            // A float field holds finite numbers only: "1e39" would be stored as infinity.
            return float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && float.IsFinite(f)
                ? f
                : throw new ScriptCheckException($"\"{s}\" is not a number from -3.4e38 to 3.4e38");
        }
        if (t == typeof(string)) return s;
        if (t == typeof(List<int>)) return s.Length == 0 ? new List<int>() : s.Split(',').Select(Whole).ToList();
        throw new ScriptCheckException($"a field of type {t.Name} cannot be set from a script");
    }

    private static int Whole(string s) =>
        long.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) && n is >= int.MinValue and <= int.MaxValue
            ? (int)n
            : throw new ScriptCheckException($"\"{s}\" is not a whole number from {int.MinValue} to {int.MaxValue}");

    /// <summary>
    /// The string case must precede IEnumerable, since a string is also a sequence of characters
    /// and "abc" would come out as "a,b,c". Invariant culture keeps the decimal point the same on
    /// every system.
    /// </summary>
    private static string Show(object? v) => v switch
    {
        null => "",
        string s => s,
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        IEnumerable e => string.Join(",", e.Cast<object>().Select(Show)),
        _ => v.ToString() ?? "",
    };

    private static void AddBug(ScriptRunner r, string args)
    {
        var parts = args.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0) throw new ScriptCheckException("expected the bug's picture key");
        var d = new dDataBeetle().MyLoad();
        // The index is one past the current count, so the first bug gets 1; an idx=N option is
        // applied later and overrides it.
        var bug = new MyBugs { keyIMG = parts[0], idx = d.myBugs.Count + 1 };
        foreach (var p in parts.Skip(1))
        {
            var kv = p.Split('=', 2);
            var field = kv.Length == 2 ? typeof(MyBugs).GetField(kv[0]) : null;
            // Only int fields are accepted, and a bad option throws before the save below, leaving
            // the stored record unchanged.
            if (field is null || field.FieldType != typeof(int)) throw new ScriptCheckException($"\"{p}\" is not NAME=NUMBER of a bug's number");
            field.SetValue(bug, Convert(typeof(int), kv[1]));
        }
        d.myBugs.Add(bug);
        DataMng.Save(typeof(dDataBeetle), d);
    }

    // Marks each named kind of the master as once caught, as the catch does; a name the master lacks fails the line
    // and nothing is written.
    private static void Caught(string args)
    {
        var keys = args.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (keys.Length == 0) throw new ScriptCheckException("expected the picture key of at least one kind");
        var d = new dDataBeetle().MyLoad();
        foreach (var k in keys)
            (d.BugInf(k) ?? throw new ScriptCheckException($"the master has no kind \"{k}\"")).FLG = true;
        DataMng.Save(typeof(dDataBeetle), d);
    }
}
