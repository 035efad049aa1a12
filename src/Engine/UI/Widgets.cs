using System.Numerics;

namespace BeetleSummer.Engine;

/// <summary>The root of a UI tree: a 1280×720 design canvas drawn over the world, scaled to the window.</summary>
public sealed class Canvas : Component
{
    /// <summary>Canvases draw in this order (higher on top).</summary>
    public int sortingOrder;
}

/// <summary>Something drawn on a canvas that can be tinted and can catch the pointer.</summary>
public abstract class Graphic : Component
{
    public Color color = Color.White;

    /// <summary>True when this element catches pointer presses (and blocks what lies below).</summary>
    public bool raycastTarget = true;

    public Material? material;
}

public enum ImageType { Simple, Sliced, Filled }
public enum FillMethod { Horizontal, Vertical }

/// <summary>A picture in a UI rectangle: stretched, nine-sliced or filled (bars).</summary>
public sealed class Image : Graphic
{
    public Sprite? sprite;
    public ImageType imageType = ImageType.Simple;
    public bool preserveAspect;
    public FillMethod fillMethod = FillMethod.Horizontal;

    /// <summary>Share shown of a filled image, 0..1, from the left (or the bottom).</summary>
    public float fillAmount = 1f;
}

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>A text in a UI rectangle: font, size, colour, alignment, wrapping, line breaks and colour tags.</summary>
public sealed class Label : Graphic
{
    public Label() => raycastTarget = false;

    public string text = "";
    public FontAsset? font;
    public int fontSize = 28;
    public TextAnchor alignment = TextAnchor.MiddleCenter;

    /// <summary>Wraps lines at the rectangle's width; otherwise lines run on.</summary>
    public bool wrap = true;
    public float lineSpacing = 1f;
    public bool richText = true;

    /// <summary>An outline around the glyphs for texts over busy pictures (0: none).</summary>
    public float outlineWidth;
    public Color outlineColor = new(0.2f, 0.12f, 0.05f, 1f);
}

public enum ButtonLook { Normal, Highlighted, Pressed, Disabled }

/// <summary>A control that calls its bindings when clicked, tinting its picture for hover, press and disabled.</summary>
public sealed class Button : Component, IPointerClickHandler, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    public bool interactable = true;
    public List<ClickBinding> onClick = [];
    public Color normalColor = Color.White;
    public Color highlightedColor = new(1.06f, 1.06f, 1.06f, 1f);
    public Color pressedColor = new(0.82f, 0.82f, 0.82f, 1f);
    public Color disabledColor = new(0.6f, 0.6f, 0.6f, 0.7f);

    /// <summary>Called from code in addition to the bindings (lists build their buttons in code).</summary>
    public event Action? Clicked;

    [NotData] public bool Hovered { get; private set; }
    [NotData] public bool Held { get; private set; }

    [NotData] public ButtonLook Look => !interactable ? ButtonLook.Disabled : Held ? ButtonLook.Pressed : Hovered ? ButtonLook.Highlighted : ButtonLook.Normal;

    /// <summary>The tint the look multiplies the picture's colour by.</summary>
    [NotData] public Color Tint => Look switch
    {
        ButtonLook.Disabled => disabledColor,
        ButtonLook.Pressed => pressedColor,
        ButtonLook.Highlighted => highlightedColor,
        _ => normalColor,
    };

    public bool TakesPointer => interactable;

    public void OnPointerClick(PointerEvent e)
    {
        if (!interactable || !Owner.ActiveInHierarchy) return;
        foreach (var b in onClick.ToArray()) World.Guard($"click {Owner.Name} → {b}", b.Invoke);
        if (Clicked is { } c) World.Guard($"click {Owner.Name}", c);
    }

    public void OnPointerDown(PointerEvent e) => Held = interactable;
    public void OnPointerUp(PointerEvent e) => Held = false;
    public void OnPointerEnter(PointerEvent e) => Hovered = true;
    public void OnPointerExit(PointerEvent e) { Hovered = false; Held = false; }
}

/// <summary>Pointer events of an object bound to methods in scene data (press, release, click).</summary>
public sealed class EventTrigger : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public List<ClickBinding> pointerDown = [];
    public List<ClickBinding> pointerUp = [];
    public List<ClickBinding> pointerClick = [];

    public bool TakesPointer => true;

    public void OnPointerDown(PointerEvent e) => Run(pointerDown);
    public void OnPointerUp(PointerEvent e) => Run(pointerUp);
    public void OnPointerClick(PointerEvent e) => Run(pointerClick);

    private void Run(List<ClickBinding> list)
    {
        foreach (var b in list.ToArray()) World.Guard($"{Owner.Name} → {b}", b.Invoke);
    }
}

/// <summary>Clips the drawing and the pointer of its descendants to its own rectangle.</summary>
public sealed class RectMask : Component;

/// <summary>A scrolled view: its content child moves under the mouse wheel or a drag, clamped to the content's size.</summary>
public sealed class ScrollRect : Component, IScrollHandler, IDragHandler
{
    public RectTransform? content;
    public bool horizontal;
    public bool vertical = true;

    /// <summary>Design pixels moved per wheel notch.</summary>
    public float wheelStep = 60f;

    public bool TakesPointer => true;

    public void OnScroll(PointerEvent e) => ScrollBy(new Vector2(horizontal && !vertical ? -e.Wheel * wheelStep : 0, vertical ? -e.Wheel * wheelStep : 0));

    public void OnDrag(PointerEvent e) => ScrollBy(new Vector2(e.Delta.X, -e.Delta.Y));

    /// <summary>Moves the content by a canvas offset (y up), kept inside the view.</summary>
    public void ScrollBy(Vector2 delta)
    {
        if (content is null || Owner.Rect is null) return;
        var view = Owner.Rect.Size;
        var size = content.Size;
        var p = content.anchoredPosition;
        if (horizontal) p.X = Math.Clamp(p.X + delta.X, -MathF.Max(0, size.X - view.X), 0);
        if (vertical) p.Y = Math.Clamp(p.Y + delta.Y, 0, MathF.Max(0, size.Y - view.Y));
        content.anchoredPosition = p;
    }

    /// <summary>0 at the start of the content, 1 at its end.</summary>
    [NotData] public float VerticalPosition
    {
        get
        {
            if (content is null || Owner.Rect is null) return 0;
            var range = content.Size.Y - Owner.Rect.Size.Y;
            return range <= 0 ? 0 : content.anchoredPosition.Y / range;
        }
    }
}
