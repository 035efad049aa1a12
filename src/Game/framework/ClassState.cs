using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace BeetleSummer.Game;

/// <summary>
/// The game's class-wide state: every static field that code can assign (auto-properties included), found by
/// reflection, so a choice handed from one screen to the next (a stage, a fighter, the scene history) never
/// leaks from one world into the next test or script. <see cref="Reset"/> puts each back to the value it had
/// when the game's code was loaded. A field that must outlive a world says why with
/// <see cref="KeepAcrossWorldsAttribute"/>. Readonly statics are fixed when their type starts: keep in them only
/// what follows from the code (tables, caches of types), never what a world changes.
/// </summary>
public sealed class ClassState
{
    /// <summary>The game's own, with the declared values taken before any of its code ran.</summary>
    public static ClassState Game { get; } = new(typeof(ClassState).Assembly.GetTypes());

    private readonly List<(FieldInfo Field, Declared Value)> _fields = [];

    /// <summary>Takes the current values of the types' assignable statics as their declared values.</summary>
    public ClassState(IEnumerable<Type> types)
    {
        foreach (var f in types.SelectMany(Assignable))
        {
            if (f.IsDefined(typeof(KeepAcrossWorldsAttribute))) continue;
            _fields.Add((f, Declared.Of(f.GetValue(null))));
        }
    }

    /// <summary>The fields that <see cref="Reset"/> puts back.</summary>
    public IEnumerable<FieldInfo> Fields => _fields.Select(x => x.Field);

    /// <summary>Fields whose declared value is an object that a reset could not make new again (neither a value,
    /// a text, an array nor a collection): declare them null and create them on first use, or keep them.</summary>
    public IEnumerable<string> Unrestorable =>
        _fields.Where(x => x.Value.Kind == Kind.Object).Select(x => $"{x.Field.DeclaringType!.FullName}.{x.Field.Name} ({x.Field.FieldType.Name})");

    /// <summary>Every static field of these types that code can assign, in declaration order.</summary>
    public static IEnumerable<FieldInfo> Assignable(Type type)
    {
        if (type.IsGenericTypeDefinition || type.IsDefined(typeof(CompilerGeneratedAttribute))) return [];
        return type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
            .Where(f => !f.IsLiteral && !f.IsInitOnly && !f.Name.StartsWith("<>", StringComparison.Ordinal))
            .OrderBy(f => f.MetadataToken);
    }

    /// <summary>Puts every field back to its declared value (collections refilled with what they held then).</summary>
    public void Reset()
    {
        foreach (var (f, v) in _fields) f.SetValue(null, v.Restore());
    }

    private enum Kind { Value, Array, List, Dictionary, Object }

    /// <summary>A declared value and, for arrays and collections, a copy of what they held.</summary>
    private sealed class Declared
    {
        public Kind Kind { get; private init; }
        private object? _value;
        private object?[] _items = [];
        private DictionaryEntry[] _entries = [];

        public static Declared Of(object? v) => v switch
        {
            null or string or Type or Delegate => new Declared { Kind = Kind.Value, _value = v },
            _ when v.GetType().IsValueType => new Declared { Kind = Kind.Value, _value = v },
            Array a => new Declared { Kind = Kind.Array, _value = a.Clone() },
            IDictionary d => new Declared { Kind = Kind.Dictionary, _value = d, _entries = Entries(d) },
            IList { IsFixedSize: false, IsReadOnly: false } l => new Declared { Kind = Kind.List, _value = l, _items = [.. l.Cast<object?>()] },
            _ => new Declared { Kind = Kind.Object, _value = v },
        };

        private static DictionaryEntry[] Entries(IDictionary d)
        {
            var list = new List<DictionaryEntry>(d.Count);
            for (var e = d.GetEnumerator(); e.MoveNext();) list.Add(e.Entry);
            return [.. list];
        }

        public object? Restore()
        {
            switch (Kind)
            {
                case Kind.Array:
                    return ((Array)_value!).Clone();
                case Kind.List:
                    var l = (IList)_value!;
                    l.Clear();
                    foreach (var x in _items) l.Add(x);
                    return l;
                case Kind.Dictionary:
                    var d = (IDictionary)_value!;
                    d.Clear();
                    foreach (var e in _entries) d.Add(e.Key, e.Value);
                    return d;
                default:
                    return _value;
            }
        }
    }

    // Runs before any other code of the game, so the values taken are those the fields are declared with.
#pragma warning disable CA2255 // the game's own assembly, loaded once by the executable or the tests
    [ModuleInitializer]
    internal static void TakeDeclaredValues() => _ = Game;
#pragma warning restore CA2255
}

/// <summary>Marks a static field that outlives a world (a reused buffer, a cache of types); the reason says why.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class KeepAcrossWorldsAttribute(string reason) : Attribute
{
    public string Reason { get; } = reason;
}
