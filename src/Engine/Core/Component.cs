using System.Reflection;

namespace BeetleSummer.Engine;

/// <summary>Anything attached to a scene object. Public fields and settable properties are its data:
/// scene files set them, and cloning copies them.</summary>
public abstract class Component
{
    /// <summary>The object this component is attached to.</summary>
    [NotData] public SceneObject Owner { get; internal set; } = null!;

    [NotData] public World World => Owner.World ?? throw new InvalidOperationException($"{Owner.Name} is not in a world");

    [NotData] public bool IsDestroyed => Owner is null || Owner.IsDestroyed;

    /// <summary>Called once when the component is added to its object.</summary>
    protected internal virtual void OnAttached() { }

    public static bool operator ==(Component? a, Component? b)
    {
        var aNull = a is null || a.IsDestroyed;
        var bNull = b is null || b.IsDestroyed;
        if (aNull || bNull) return aNull && bNull;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(Component? a, Component? b) => !(a == b);

    public override bool Equals(object? obj) => obj is Component c ? this == c : obj is null && IsDestroyed;

    public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this);
}

/// <summary>Marks a public member that is not data: scene files cannot set it and cloning does not copy it.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class NotDataAttribute : Attribute;

/// <summary>Marks a public property with a body of its own as data. Without it only fields and auto-properties are
/// data, so a property that reaches the store or the world never runs while a scene is built or an object copied.</summary>
[AttributeUsage(AttributeTargets.Property)]
public sealed class DataAttribute : Attribute;

public enum LifeStage { Created, Started, Destroyed }

/// <summary>A component with a lifecycle: started before its first active frame, updated every frame, told when destroyed.</summary>
public abstract class Behaviour : Component
{
    [NotData] public bool Enabled { get; set; } = true;

    [NotData] public LifeStage Stage { get; internal set; } = LifeStage.Created;

    /// <summary>Active in the hierarchy and enabled.</summary>
    [NotData] public bool IsActiveAndEnabled => Enabled && Owner is not null && Owner.ActiveInHierarchy;

    /// <summary>Runs once, before the first frame in which the behaviour is active.</summary>
    protected internal virtual void OnStart() { }

    /// <summary>Runs every frame while active and enabled.</summary>
    protected internal virtual void OnUpdate() { }

    /// <summary>Runs when the object is destroyed (at the end of the frame that asked for it).</summary>
    protected internal virtual void OnDestroyed() { }

    /// <summary>Calls the method named <paramref name="methodName"/> of this behaviour after <paramref name="delay"/> game seconds;
    /// the call is dropped if the behaviour is gone by then.</summary>
    public void Invoke(string methodName, float delay) => World.Scheduler.Add(this, methodName, delay);

    /// <summary>Drops pending calls of this behaviour (all, or those of one method).</summary>
    public void CancelInvoke(string? methodName = null) => World.Scheduler.Cancel(this, methodName);

    internal static MethodInfo? FindParameterless(Type t, string name)
    {
        for (var type = t; type is not null; type = type.BaseType)
        {
            var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (m is not null) return m;
        }
        return null;
    }
}
