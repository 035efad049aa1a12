/*
 * Uses reflection to tell scene loading and cloning which members of a component are data and
 * which component types exist. DataMember.Of builds the member list of a type once and caches it;
 * the scene parser matches YAML keys through Find, and Cloner walks the list to copy values.
 * ComponentRegistry fills its name table in the constructor and only reads it afterwards.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace BeetleSummer.Engine;

/// <summary>A component's data member: a public field, a public auto-property, or a public property marked
/// <see cref="DataAttribute"/>; never one marked <see cref="NotDataAttribute"/>.</summary>
public sealed class DataMember
{
    private readonly FieldInfo? _field;
    private readonly PropertyInfo? _property;

    private DataMember(FieldInfo f) { _field = f; Name = f.Name; Type = f.FieldType; }
    private DataMember(PropertyInfo p) { _property = p; Name = p.Name; Type = p.PropertyType; }

    public string Name { get; }
    public Type Type { get; }

    public object? Get(object target) => _field is not null ? _field.GetValue(target) : _property!.GetValue(target);

    public void Set(object target, object? value)
    {
        if (_field is not null) _field.SetValue(target, value);
        else _property!.SetValue(target, value);
    }

    /// <summary>Dictionaries, delegates and events are working state, never data.</summary>
    internal bool IsCopyable => !typeof(Delegate).IsAssignableFrom(Type) && !typeof(IDictionary).IsAssignableFrom(Type);

    private static readonly ConcurrentDictionary<Type, IReadOnlyList<DataMember>> Cache = new();

    /// <summary>The data members of a type, base class first, in declaration order.</summary>
    public static IReadOnlyList<DataMember> Of(Type type) => Cache.GetOrAdd(type, t =>
    {
        var chain = new List<Type>();
        // Inserting at the front turns the walk from derived to base into a base-first list.
        for (var x = t; x is not null && x != typeof(object); x = x.BaseType) chain.Insert(0, x);
        var list = new List<DataMember>();
        // DeclaredOnly keeps an inherited member from being listed again at each derived level.
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly;
        foreach (var x in chain)
        {
            // Field tokens sort below property tokens, so within one class the fields come first,
            // then the properties.
            foreach (var m in x.GetMembers(flags).OrderBy(m => m.MetadataToken))
            {
                if (m.IsDefined(typeof(NotDataAttribute), true)) continue;
                // Readonly and const fields are left out; a property needs a getter, a public
                // setter and no index parameters.
                if (m is FieldInfo f && !f.IsInitOnly && !f.IsLiteral) list.Add(new DataMember(f));
                else if (m is PropertyInfo p && p.CanRead && p.CanWrite && p.GetSetMethod() is not null && p.GetIndexParameters().Length == 0
                         && (IsAutoProperty(p) || p.IsDefined(typeof(DataAttribute), true))) list.Add(new DataMember(p));
            }
        }
        return list;
    });

    /// <summary>
    /// Looks for the hidden field C# gives an auto-property, on the declaring type because private
    /// fields are not found through a derived one. A hand-written property needs DataAttribute to
    /// count.
    /// </summary>
    private static bool IsAutoProperty(PropertyInfo p) =>
        p.DeclaringType!.GetField($"<{p.Name}>k__BackingField", BindingFlags.Instance | BindingFlags.NonPublic) is not null;

    public static DataMember? Find(Type type, string name) => Of(type).FirstOrDefault(m => m.Name == name);
}

/// <summary>The component types scene files may name, by class name.</summary>
public sealed class ComponentRegistry
{
    private readonly Dictionary<string, Type> _types = new(StringComparer.Ordinal);

    internal static readonly ComponentRegistry EngineOnly = new([]);

    public ComponentRegistry(IEnumerable<Assembly> assemblies)
    {
        // Distinct keeps the engine's assembly from being scanned twice when the caller passes it
        // too.
        foreach (var asm in assemblies.Prepend(typeof(Component).Assembly).Distinct())
        {
            foreach (var t in asm.GetTypes())
            {
                // Scene building and cloning create components with Activator.CreateInstance, so a
                // type must be concrete and have a public parameterless constructor.
                if (!typeof(Component).IsAssignableFrom(t) || t.IsAbstract || t.IsGenericTypeDefinition) continue;
                if (t.GetConstructor(Type.EmptyTypes) is null) continue;
                // Scene files use the short class name, so the same name in two namespaces would
                // be ambiguous.
                if (_types.TryGetValue(t.Name, out var other) && other != t)
                    throw new InvalidOperationException($"Two component types are named {t.Name}: {other.FullName} and {t.FullName}");
                _types[t.Name] = t;
            }
        }
    }

    public Type? Find(string name) => _types.GetValueOrDefault(name);

    public IEnumerable<string> Names => _types.Keys;
}
