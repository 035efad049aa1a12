using System.Numerics;

namespace BeetleSummer.Engine;

/// <summary>A pointer event in design pixels (origin top-left, y down).</summary>
public sealed class PointerEvent
{
    public Vector2 Position { get; init; }
    public Vector2 Delta { get; init; }
    public float Wheel { get; init; }

    /// <summary>The object the pointer hit (the topmost under it).</summary>
    public SceneObject? Hit { get; init; }
}

/// <summary>Something that takes pointer events; <see cref="TakesPointer"/> false lets them pass to the parent.</summary>
public interface IPointerTarget
{
    bool TakesPointer => true;
}

public interface IPointerDownHandler : IPointerTarget { void OnPointerDown(PointerEvent e); }
public interface IPointerUpHandler : IPointerTarget { void OnPointerUp(PointerEvent e); }
public interface IPointerClickHandler : IPointerTarget { void OnPointerClick(PointerEvent e); }
public interface IPointerEnterHandler : IPointerTarget { void OnPointerEnter(PointerEvent e); }
public interface IPointerExitHandler : IPointerTarget { void OnPointerExit(PointerEvent e); }
public interface IScrollHandler : IPointerTarget { void OnScroll(PointerEvent e); }
public interface IDragHandler : IPointerTarget { void OnDrag(PointerEvent e); }

/// <summary>
/// Routes the pointer: each press, release, move and wheel goes to the topmost UI element or world object under it,
/// found in the drawing order, and from there to the nearest object up the tree that handles it. The headless
/// backend and the window feed the same queue, so a click in a test is a click in the game.
/// </summary>
public sealed class PointerRouter(World world)
{
    private enum Kind { Press, Release, Move, Wheel, Activate }
    private readonly record struct Raw(Kind Kind, Vector2 Position, float Wheel, SceneObject? Target = null);

    private readonly Queue<Raw> _queue = new();
    private readonly List<DrawItem> _items = [];
    private SceneObject? _pressed;
    private SceneObject? _pressedClick;
    private SceneObject? _hover;
    private ScrollRect? _dragScroll;
    private Vector2 _pressPos;
    private Vector2 _lastPos;
    private bool _dragging;
    private bool _swallowRelease;

    /// <summary>Design pixels the pointer must travel with the button held before a press becomes a drag.</summary>
    public float DragThreshold { get; set; } = 10f;

    public Vector2 Position => _lastPos;
    public bool IsHeld => _pressed is not null;

    public void Press(Vector2 p) => _queue.Enqueue(new Raw(Kind.Press, p, 0));
    public void Release(Vector2 p) => _queue.Enqueue(new Raw(Kind.Release, p, 0));
    public void Move(Vector2 p) => _queue.Enqueue(new Raw(Kind.Move, p, 0));
    public void Scroll(Vector2 p, float notches) => _queue.Enqueue(new Raw(Kind.Wheel, p, notches));

    /// <summary>Press and release at one point (a tap).</summary>
    public void Click(Vector2 p) { Press(p); Release(p); }

    /// <summary>A tap on <paramref name="target"/> itself, whatever lies over it (a key pressing the focused control): its
    /// press, release and click handlers are called as a tap's are, at <paramref name="p"/>.</summary>
    public void Activate(SceneObject target, Vector2 p) => _queue.Enqueue(new Raw(Kind.Activate, p, 0, target));

    internal void Dispatch()
    {
        while (_queue.Count > 0)
        {
            var e = _queue.Dequeue();
            if (world.Paused) WhilePaused(e);
            else if (_swallowRelease && e.Kind == Kind.Release) _swallowRelease = false;
            else world.Guard("pointer", () => Handle(e));
        }
    }

    /// <summary>While the game is paused a press only goes on (it and its release reach nothing); a press held
    /// since before the pause may still be let go, without a click; moves and the wheel are dropped.</summary>
    private void WhilePaused(Raw e)
    {
        switch (e.Kind)
        {
            case Kind.Press:
                _swallowRelease = true;
                world.Resume();
                break;
            case Kind.Release when _swallowRelease:
                _swallowRelease = false;
                break;
            case Kind.Release when _pressed is not null:
                var ev = new PointerEvent { Position = e.Position, Delta = e.Position - _lastPos, Hit = HitTest(e.Position) };
                _lastPos = e.Position;
                Send<IPointerUpHandler>(HandlerFor<IPointerUpHandler>(_pressed), "OnPointerUp", h => h.OnPointerUp(ev));
                _pressed = null;
                _pressedClick = null;
                _dragScroll = null;
                _dragging = false;
                break;
        }
    }

    /// <summary>The topmost object under a point that catches the pointer, or null.</summary>
    public SceneObject? HitTest(Vector2 p)
    {
        RenderList.Build(world, _items);
        return HitTest(p, _items);
    }

    /// <summary>As <see cref="HitTest(Vector2)"/>, over a drawing list built this frame.</summary>
    internal static SceneObject? HitTest(Vector2 p, List<DrawItem> items)
    {
        for (var i = items.Count - 1; i >= 0; i--)
        {
            var it = items[i];
            if (!Catches(it)) continue;
            if (it.Clip is { } clip && !clip.Contains(p)) continue;
            if (!System.Numerics.Matrix3x2.Invert(it.ToScreen, out var inv)) continue;
            var local = Vector2.Transform(p, inv);
            if (it.Local.Contains(local)) return it.Object;
        }
        return null;
    }

    private static bool Catches(DrawItem it) => it.Element switch
    {
        Graphic g => g.raycastTarget,
        // World sprites catch the pointer only where something on them (or above them) listens.
        SpriteRenderer => HandlerFor<IPointerTarget>(it.Object) is not null,
        _ => false,
    };

    /// <summary>The nearest object from <paramref name="o"/> upward with a component of kind <typeparamref name="T"/> that takes the pointer.</summary>
    public static SceneObject? HandlerFor<T>(SceneObject? o) where T : class, IPointerTarget
    {
        for (var x = o; x is not null; x = x.Parent)
        {
            // By index: the hit test asks this for every sprite, every frame the focus is shown.
            var cs = x.Components;
            for (var i = 0; i < cs.Count; i++)
            {
                if (cs[i] is T t && t.TakesPointer) return x;
            }
        }
        return null;
    }

    /// <summary>Calls <paramref name="hook"/> of each component of <paramref name="o"/> that takes it; an error in one
    /// is logged naming the component and its object, and the others are still called.</summary>
    private void Send<T>(SceneObject? o, string hook, Action<T> call) where T : class, IPointerTarget
    {
        if (o is null || o.IsDestroyed) return;
        foreach (var c in o.Components.ToArray())
        {
            if (c is T t && t.TakesPointer) world.Guard($"{c.GetType().Name}.{hook} of \"{o.Name}\"", () => call(t));
        }
    }

    private void Handle(Raw e)
    {
        if (e.Kind == Kind.Activate)
        {
            Activate(e);
            return;
        }
        var delta = e.Position - _lastPos;
        _lastPos = e.Position;
        var hit = HitTest(e.Position);
        var ev = new PointerEvent { Position = e.Position, Delta = delta, Wheel = e.Wheel, Hit = hit };
        UpdateHover(hit, ev);
        switch (e.Kind)
        {
            case Kind.Press:
                _pressPos = e.Position;
                _dragging = false;
                _pressed = HandlerFor<IPointerDownHandler>(hit) ?? hit;
                _pressedClick = HandlerFor<IPointerClickHandler>(hit);
                _dragScroll = HandlerFor<IDragHandler>(hit)?.GetComponent<ScrollRect>();
                Send<IPointerDownHandler>(HandlerFor<IPointerDownHandler>(hit), "OnPointerDown", h => h.OnPointerDown(ev));
                break;
            case Kind.Move:
                if (delta != Vector2.Zero) world.Focus.Hide();
                if (_pressed is not null && _dragScroll is not null)
                {
                    if (!_dragging && Vector2.Distance(e.Position, _pressPos) > DragThreshold)
                    {
                        // The drag begins where the press was, so the list follows the pointer from the first pixel.
                        _dragging = true;
                        _dragScroll.OnDrag(new PointerEvent { Position = e.Position, Delta = e.Position - _pressPos, Hit = hit });
                    }
                    else if (_dragging) _dragScroll.OnDrag(ev);
                }
                break;
            case Kind.Release:
                Send<IPointerUpHandler>(_pressed is null ? null : HandlerFor<IPointerUpHandler>(_pressed), "OnPointerUp", h => h.OnPointerUp(ev));
                var click = HandlerFor<IPointerClickHandler>(hit);
                if (!_dragging && click is not null && click == _pressedClick) Send<IPointerClickHandler>(click, "OnPointerClick", h => h.OnPointerClick(ev));
                _pressed = null;
                _pressedClick = null;
                _dragScroll = null;
                _dragging = false;
                break;
            case Kind.Wheel:
                Send<IScrollHandler>(HandlerFor<IScrollHandler>(hit), "OnScroll", h => h.OnScroll(ev));
                break;
        }
    }

    private void Activate(Raw e)
    {
        var target = e.Target;
        if (target is null || target.IsDestroyed || !target.ActiveInHierarchy) return;
        var ev = new PointerEvent { Position = e.Position, Hit = target };
        Send<IPointerDownHandler>(HandlerFor<IPointerDownHandler>(target), "OnPointerDown", h => h.OnPointerDown(ev));
        Send<IPointerUpHandler>(HandlerFor<IPointerUpHandler>(target), "OnPointerUp", h => h.OnPointerUp(ev));
        Send<IPointerClickHandler>(HandlerFor<IPointerClickHandler>(target), "OnPointerClick", h => h.OnPointerClick(ev));
    }

    private void UpdateHover(SceneObject? hit, PointerEvent ev)
    {
        var target = HandlerFor<IPointerEnterHandler>(hit);
        if (target == _hover) return;
        Send<IPointerExitHandler>(_hover, "OnPointerExit", h => h.OnPointerExit(ev));
        _hover = target;
        Send<IPointerEnterHandler>(target, "OnPointerEnter", h => h.OnPointerEnter(ev));
    }
}
