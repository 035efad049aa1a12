using System.Collections;
using System.Reflection;

namespace BeetleSummer.Engine;

/// <summary>A control's call of a public method of a component, with an optional int, string or object argument.</summary>
public sealed class ClickBinding
{
    public Component? Target { get; set; }
    public string Method { get; set; } = "";
    public object? Arg { get; set; }

    private MethodInfo? _method;

    /// <summary>
    /// The first match wins: a null argType takes a parameterless method, otherwise one whose
    /// single parameter accepts the type.
    /// </summary>
    internal static MethodInfo? FindMethod(Type type, string name, Type? argType)
    {
        foreach (var m in type.GetMethods(BindingFlags.Instance | BindingFlags.Public))
        {
            if (m.Name != name) continue;
            var ps = m.GetParameters();
            if (argType is null && ps.Length == 0) return m;
            if (argType is not null && ps.Length == 1 && (ps[0].ParameterType.IsAssignableFrom(argType) || ps[0].ParameterType == typeof(object))) return m;
        }
        return null;
    }

    /// <summary>Calls the bound method; does nothing when its component is gone.</summary>
    public void Invoke()
    {
        if (Target is null || Target.IsDestroyed) return;
        // Looked up once, so settle Method and Arg's type before the first call.
        _method ??= FindMethod(Target.GetType(), Method, Arg?.GetType());
        if (_method is null) throw new MissingMethodException(Target.GetType().Name, Method);
        _method.Invoke(Target, Arg is null ? null : [Arg]);
    }

    /// <summary>The call as a log line names it: the component's type, the method and the component's object.</summary>
    public override string ToString() => $"{Target?.GetType().Name}.{Method} of \"{Target?.Owner?.Name}\"";

    internal ClickBinding CloneWith(Func<object?, object?> remap) => new() { Target = remap(Target) as Component, Method = Method, Arg = remap(Arg) };

    /// <summary>
    /// An array comes back at full length, to be filled by index; a list comes back empty.
    /// </summary>
    internal static IList NewList(Type listType, Type elementType, int count) =>
        listType.IsArray ? Array.CreateInstance(elementType, count) : (IList)Activator.CreateInstance(listType)!;
}
