namespace BeetleSummer.Engine;

/// <summary>
/// Marks a button as its screen's back control: the window's Escape key clicks it, as a tap at its centre
/// would. A panel's own back control (its close button) goes before the screen's under it; a panel without one
/// takes the tap instead, as it would take a finger.
/// </summary>
public sealed class BackKey : Component
{
    [ThreadStatic] private static List<DrawItem>? _items;

    /// <summary>Clicks the top-most active, interactable back control that a tap would reach (or else the first, whose
    /// tap the panel over it takes) through the pointer; false when the screen has none.</summary>
    public static bool Press(World world)
    {
        var items = _items ??= [];
        RenderList.Build(world, items);
        SceneObject? first = null;
        SceneObject? top = null;
        var topOrder = -1;
        foreach (var key in world.AllComponents<BackKey>())
        {
            if (key.Owner.GetComponent<Button>() is not { interactable: true }) continue;
            first ??= key.Owner;
            var hit = PointerRouter.HitTest(ObjectPath.ScreenCentre(world, key.Owner), items);
            if (!ReferenceEquals(PointerRouter.HandlerFor<IPointerClickHandler>(hit), key.Owner)) continue;
            var order = items.FindLastIndex(it => ReferenceEquals(it.Object, hit));
            if (order > topOrder) (top, topOrder) = (key.Owner, order);
        }
        items.Clear();
        if ((top ?? first) is not { } target) return false;
        world.Input.Click(ObjectPath.ScreenCentre(world, target));
        return true;
    }
}
