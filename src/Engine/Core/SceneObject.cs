using System.Numerics;

namespace BeetleSummer.Engine;

/// <summary>
/// A named node of the scene tree: active flag, transform, ordered children, tags and components.
/// A destroyed object compares equal to null, so a kept reference reads as absent once it is gone.
/// </summary>
public sealed class SceneObject
{
    private readonly List<SceneObject> _children = [];
    private readonly List<Component> _components = [];
    private readonly List<string> _tags = [];
    private Vector3 _localPosition;
    private Vector3 _localScale = Vector3.One;
    private float _localRotation;

    public SceneObject(string name) => Name = name;

    public string Name { get; set; }

    /// <summary>The world this object belongs to; null for objects of a template asset, which never run.</summary>
    public World? World { get; internal set; }

    /// <summary>True for objects of a loaded template: they are data to clone, not part of a scene.</summary>
    public bool IsTemplate { get; internal set; }

    public bool IsDestroyed { get; internal set; }
    internal bool DestroyRequested { get; set; }

    /// <summary>Survives scene loads (the music keeper).</summary>
    public bool KeepAcrossLoads { get; internal set; }

    public SceneObject? Parent { get; private set; }
    public IReadOnlyList<SceneObject> Children => _children;
    public IReadOnlyList<Component> Components => _components;
    public IReadOnlyList<string> Tags => _tags;

    public bool ActiveSelf { get; private set; } = true;

    /// <summary>Active itself and every ancestor active.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            for (var o = this; o is not null; o = o.Parent)
            {
                if (!o.ActiveSelf || o.IsDestroyed) return false;
            }
            return true;
        }
    }

    public void SetActive(bool active) => ActiveSelf = active;

    public bool HasTag(string tag) => _tags.Contains(tag);
    public void AddTag(string tag) { if (!_tags.Contains(tag)) _tags.Add(tag); }
    public void RemoveTag(string tag) => _tags.Remove(tag);

    // ---- transform -------------------------------------------------------------------------

    /// <summary>The UI rectangle when this object is laid out on a canvas, else null.</summary>
    public RectTransform? Rect { get; internal set; }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set => _localPosition = value;
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set => _localScale = value;
    }

    /// <summary>Rotation about z in degrees.</summary>
    public float LocalRotation
    {
        get => _localRotation;
        set => _localRotation = value;
    }

    /// <summary>World position. UI objects sit on a canvas in front of the camera (720 design pixels span the
    /// view's height), so their world position is their pivot in world units, like any other object's.</summary>
    public Vector3 Position
    {
        get
        {
            if (Rect is not null) return UiSpace.CanvasToWorld(World, Rect.WorldPivot3());
            if (Parent is null) return _localPosition;
            var m = Parent.WorldMatrix;
            var p = Vector2.Transform(new Vector2(_localPosition.X, _localPosition.Y), m);
            return new Vector3(p.X, p.Y, Parent.Position.Z + _localPosition.Z);
        }
        set
        {
            if (Rect is not null) { Rect.SetWorldPivot(UiSpace.WorldToCanvas(World, value)); return; }
            if (Parent is null) { _localPosition = value; return; }
            Matrix3x2.Invert(Parent.WorldMatrix, out var inv);
            var p = Vector2.Transform(new Vector2(value.X, value.Y), inv);
            _localPosition = new Vector3(p.X, p.Y, value.Z - Parent.Position.Z);
        }
    }

    /// <summary>World rotation about z in degrees.</summary>
    public float Rotation => (Parent?.Rotation ?? 0f) + _localRotation;

    /// <summary>Scale relative to the world (products of the local scales up the tree).</summary>
    public Vector3 LossyScale => Parent is null ? _localScale : Parent.LossyScale * _localScale;

    /// <summary>Local-to-world 2D matrix (scale, then rotate, then translate, then the parent's).</summary>
    public Matrix3x2 WorldMatrix
    {
        get
        {
            if (Rect is not null) return UiSpace.Of(this, World).M;
            var local = Matrix3x2.CreateScale(_localScale.X, _localScale.Y)
                        * TurnMatrix()
                        * Matrix3x2.CreateTranslation(_localPosition.X, _localPosition.Y);
            return Parent is null ? local : local * Parent.WorldMatrix;
        }
    }

    // The turn's matrix, kept while the turn stays: the draw list asks every sprite for its matrix every frame, and
    // a sine and cosine (with the angle reduced first) cost more than the rest of it.
    private float _turnFor = float.NaN;
    private Matrix3x2 _turn;

    private Matrix3x2 TurnMatrix()
    {
        if (_localRotation != _turnFor)
        {
            _turn = Matrix3x2.CreateRotation(_localRotation * MathF.PI / 180f);
            _turnFor = _localRotation;
        }
        return _turn;
    }

    // ---- hierarchy -------------------------------------------------------------------------

    public int SiblingIndex => Parent?._children.IndexOf(this) ?? -1;

    /// <summary>Moves this object to place <paramref name="index"/> among its parent's children (clamped), which
    /// is its place in the drawing order and in finds by name; without a parent it does nothing.</summary>
    public void SetSiblingIndex(int index)
    {
        if (Parent is null) return;
        var kids = Parent._children;
        var at = kids.IndexOf(this);
        index = Math.Clamp(index, 0, kids.Count - 1);
        if (at == index) return;
        kids.RemoveAt(at);
        kids.Insert(index, this);
    }

    /// <summary>Moves this object under <paramref name="parent"/> (null: top level of its scene), keeping its local transform.</summary>
    public void SetParent(SceneObject? parent)
    {
        if (ReferenceEquals(parent, Parent)) return;
        Parent?._children.Remove(this);
        World?.RemoveRoot(this);
        Parent = parent;
        if (parent is not null) parent._children.Add(this);
        else World?.AddRoot(this);
    }

    internal void AttachChild(SceneObject child)
    {
        child.Parent = this;
        _children.Add(child);
    }

    internal void DetachFromParent()
    {
        Parent?._children.Remove(this);
        Parent = null;
    }

    /// <summary>The direct child named <paramref name="name"/> (active or not), or null.</summary>
    public SceneObject? Child(string name)
    {
        foreach (var c in _children)
        {
            if (c.Name == name && !c.IsDestroyed) return c;
        }
        return null;
    }

    /// <summary>This object and all its descendants, depth first, parents before children.</summary>
    public IEnumerable<SceneObject> SelfAndDescendants()
    {
        yield return this;
        foreach (var c in _children.ToArray())
        {
            foreach (var d in c.SelfAndDescendants()) yield return d;
        }
    }

    // ---- components ------------------------------------------------------------------------

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t) return t;
        }
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
        {
            if (type.IsInstanceOfType(c)) return c;
        }
        return null;
    }

    public IEnumerable<T> GetComponents<T>() where T : class => _components.OfType<T>();

    public T? GetComponentInChildren<T>() where T : class
    {
        foreach (var o in SelfAndDescendants())
        {
            var c = o.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type) => AddComponent((Component)Activator.CreateInstance(type)!);

    public Component AddComponent(Component component)
    {
        component.Owner = this;
        _components.Add(component);
        if (component is RectTransform rt) Rect = rt;
        component.OnAttached();
        if (World is not null && !IsTemplate)
        {
            World.Changed();
            if (component is Behaviour b) World.QueueStart(b);
        }
        return component;
    }

    internal void RemoveComponent(Component component)
    {
        _components.Remove(component);
        if (ReferenceEquals(component, Rect)) Rect = null;
    }

    public override string ToString() => $"{Name} (SceneObject)";

    // Unity-style lifetime equality: a destroyed object equals null.
    public static bool operator ==(SceneObject? a, SceneObject? b)
    {
        var aNull = a is null || a.IsDestroyed;
        var bNull = b is null || b.IsDestroyed;
        if (aNull || bNull) return aNull && bNull;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(SceneObject? a, SceneObject? b) => !(a == b);

    public override bool Equals(object? obj) => obj is SceneObject o ? this == o : obj is null && IsDestroyed;

    public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this);

    /// <summary>True when <paramref name="o"/> is a live object.</summary>
    public static bool Alive(SceneObject? o) => o is not null && !o.IsDestroyed;
}
