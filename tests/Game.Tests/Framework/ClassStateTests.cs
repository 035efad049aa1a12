/*
 * Checks that GameEntry.Reset puts the game's static fields back to the values a new world starts
 * with. The main test finds the statics by reflection, records them with Snapshot, plants a
 * different value in each through Plant and Other, resets, and compares through Same. A second
 * test sets a few known statics by hand, and a third runs a ClassState of its own over the nested
 * Kinds class. Statics are shared by the whole process, so the record has to be taken after boot
 * and before the first planting.
 */
using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;
using BeetleSummer.Engine;

namespace BeetleSummer.Game.Tests;

// Class-wide state of the game starts afresh for every world, whichever screen adds a static, so nothing a test or
// script leaves behind (a chosen stage, the scene history) reaches the next one.
public class ClassStateTests
{
    /// <summary>Every static field of the game that code can assign, found here independently of the game's own list.</summary>
    private static IEnumerable<FieldInfo> GameStatics() =>
        GameEntry.Assembly.GetTypes()
            .Where(t => !t.IsGenericTypeDefinition && !t.IsDefined(typeof(CompilerGeneratedAttribute)))
            .SelectMany(t => t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            .Where(f => !f.IsLiteral && !f.IsInitOnly && !f.Name.StartsWith("<>", StringComparison.Ordinal));

    private static string Name(FieldInfo f) => $"{f.DeclaringType!.Name}.{f.Name}";

    [Fact]
    public void A_new_world_puts_back_every_static_of_the_game_that_a_test_planted()
    {
        using var g = new TestGame();
        _ = g.H;                                   // booted: the state as a new world has it
        var fields = GameStatics().Where(f => !f.IsDefined(typeof(KeepAcrossWorldsAttribute))).ToList();
        // With no fields found, the loop and the leak check would have nothing to look at and
        // would pass.
        Assert.NotEmpty(fields);
        // The snapshot copies the contents of collections, because Plant adds to a list in place
        // and a bare reference would change along with it.
        var fresh = fields.ToDictionary(f => f, f => Snapshot(f.GetValue(null)));
        foreach (var f in fields)
        {
            var planted = Plant(f.FieldType, f.GetValue(null));
            if (planted.Replace) f.SetValue(null, planted.Value);
            // A field that still equals its fresh value would pass the leak check without proving
            // anything, so it fails here by name.
            Assert.False(Same(fresh[f], Snapshot(f.GetValue(null))), $"could not plant a value into {Name(f)}");
        }

        GameEntry.Reset(g.World);

        var leaked = fields.Where(f => !Same(fresh[f], Snapshot(f.GetValue(null)))).Select(Name).ToList();
        Assert.True(leaked.Count == 0, "not reset for a new world: " + string.Join(", ", leaked));
        Assert.Empty(ClassState.Game.Unrestorable);
    }

    [Fact]
    public void The_reset_gives_the_declared_values_and_a_kept_static_says_why()
    {
        using var g = new TestGame();
        Base.scenes = ["op", "Title"];
        Base._oneTimeFlg = true;
        _BGM.DontDestroyEnabled = false;
        GameEntry.Reset(g.World);
        Assert.Null(Base.scenes);
        Assert.False(Base._oneTimeFlg);
        Assert.True(_BGM.DontDestroyEnabled);

        foreach (var f in GameStatics().Where(f => f.IsDefined(typeof(KeepAcrossWorldsAttribute))))
            Assert.False(string.IsNullOrWhiteSpace(f.GetCustomAttribute<KeepAcrossWorldsAttribute>()!.Reason), Name(f));
    }

    /// <summary>Statics of every kind the reset restores (and two it must leave alone).</summary>
    private static class Kinds
    {
        public static int number = 7;
        private static string text = "declared";
        public static string Auto { get; set; } = "auto";
        public static List<string> list = ["a", "b"];
        public static Dictionary<string, int> table = new() { ["k"] = 1 };
        public static int[] array = [1, 2];
        public static Color? tint;
        [KeepAcrossWorlds("a test of keeping")] public static int kept = 1;
        public static readonly List<int> Fixed = [];
        public static object thing = new();

        public static string Text { get => text; set => text = value; }
    }

    [Fact]
    public void Values_texts_auto_properties_collections_and_arrays_come_back_as_declared()
    {
        // Built while Kinds still holds its declared values, before the changes below.
        var state = new ClassState([typeof(Kinds)]);
        var names = state.Fields.Select(f => f.Name).ToList();
        Assert.DoesNotContain("kept", names);
        Assert.DoesNotContain("Fixed", names);
        // An auto-property keeps its value in a hidden field of this name, so the reset has to
        // reach that field to restore Auto.
        Assert.Contains("<Auto>k__BackingField", names);
        Assert.EndsWith("Kinds.thing (Object)", Assert.Single(state.Unrestorable));

        // Holds on to the instance: the reset must refill this same list, so that code with a
        // reference to it sees the restored contents.
        var list = Kinds.list;
        Kinds.number = 8; Kinds.Text = "changed"; Kinds.Auto = "changed"; Kinds.tint = Color.White; Kinds.kept = 2;
        Kinds.list.Add("c"); Kinds.table = new() { ["other"] = 2 }; Kinds.array[0] = 9;

        state.Reset();

        // The last value stays 2, not the declared 1, because kept is marked to survive a reset.
        Assert.Equal((7, "declared", "auto", (Color?)null, 2), (Kinds.number, Kinds.Text, Kinds.Auto, Kinds.tint, Kinds.kept));
        Assert.Equal(["a", "b"], Kinds.list);
        Assert.Same(list, Kinds.list);
        Assert.Equal(new Dictionary<string, int> { ["k"] = 1 }, Kinds.table);
        Assert.Equal([1, 2], Kinds.array);
        Kinds.array[1] = 5;                        // a reset hands out a copy: the declared array is not touched
        // The array was [1, 2] after the first reset and is now [1, 5]; had that reset handed out
        // its own saved array, this one would give [1, 5] back.
        state.Reset();
        Assert.Equal([1, 2], Kinds.array);
    }

    // ---- planting and comparing ----

    private static (bool Replace, object? Value) Plant(Type type, object? current)
    {
        switch (current)
        {
            case IDictionary d:
                var args = d.GetType().GetGenericArguments();
                // With no current value, Other gives "*planted*" for a string key and 1 for an int
                // key; the entry's value is only a default, since the extra key alone changes the
                // snapshot.
                d[Other(args[0], null)!] = args.Length > 1 && args[1].IsValueType ? Activator.CreateInstance(args[1]) : null;
                return (false, null);
            // Arrays are lists too, but of fixed size, so they skip this case and are replaced by
            // Other.
            case IList { IsFixedSize: false } l:
                var element = l.GetType().IsGenericType ? l.GetType().GetGenericArguments()[0] : typeof(object);
                l.Add(Other(element, null));
                return (false, null);
        }
        return (true, Other(type, current));
    }

    /// <summary>A value of <paramref name="type"/> that differs from <paramref name="current"/>.</summary>
    private static object? Other(Type type, object? current)
    {
        var inner = Nullable.GetUnderlyingType(type);
        // A nullable that holds a value becomes null; an empty one gets a value unlike the inner
        // default, so an int? goes from null to 1.
        if (inner is not null) return current is null ? Other(inner, Activator.CreateInstance(inner)) : null;
        if (type == typeof(bool)) return !(bool)current!;
        if (type == typeof(string)) return current + "*planted*";
        if (type.IsEnum) return Enum.ToObject(type, Convert.ToInt64(current, System.Globalization.CultureInfo.InvariantCulture) + 1);
        // Going through double lets one line serve whole and fractional numbers: an int 7 becomes
        // 8.
        if (type.IsPrimitive) return Convert.ChangeType(Convert.ToDouble(current, System.Globalization.CultureInfo.InvariantCulture) + 1, type, System.Globalization.CultureInfo.InvariantCulture);
        // One element longer than before, or length 1 for null, so the contents differ whatever
        // the elements are: [1, 2] becomes three zeros.
        if (type.IsArray) return Array.CreateInstance(type.GetElementType()!, ((Array?)current)?.Length + 1 ?? 1);
        // Other reference types that hold something are planted with null, so past this line a
        // reference type has no current value.
        if (current is not null && !type.IsValueType) return null;
        if (type.IsInterface) return DispatchProxy.Create(type, typeof(PlantedProxy));
        if (type.IsAbstract) throw new InvalidOperationException($"teach the test to plant a {type.Name}");
        // Without a public parameterless constructor the object is made with no constructor run,
        // which is enough for a value that is only compared.
        return type.GetConstructor(Type.EmptyTypes) is not null ? Activator.CreateInstance(type) : RuntimeHelpers.GetUninitializedObject(type);
    }

    /// <summary>What a field holds, with the contents of collections, for comparing before and after.</summary>
    private static object? Snapshot(object? v) => v switch
    {
        IDictionary d => (v, d.Keys.Cast<object>().Select(k => (k, d[k])).ToList()),
        IEnumerable e and not string => (v is Array ? null : v, e.Cast<object?>().ToList()),
        _ => v,
    };

    /// <summary>
    /// Collections match when they are the same instance with equal items in the same order.
    /// Snapshot records null in place of an array's reference, so arrays are compared by contents
    /// alone.
    /// </summary>
    private static bool Same(object? a, object? b) => (a, b) switch
    {
        ((var ra, IList la), (var rb, IList lb)) => ReferenceEquals(ra, rb) && la.Cast<object?>().SequenceEqual(lb.Cast<object?>()),
        _ => Equals(a, b),
    };

    /// <summary>A stand-in for a static of an interface type (an ad view, say): any object will do as a planted value.</summary>
    public class PlantedProxy : DispatchProxy
    {
        protected override object? Invoke(MethodInfo? targetMethod, object?[]? args) => null;
    }
}
