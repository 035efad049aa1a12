namespace BeetleSummer.Engine;

/// <summary>
/// Marks a button as its screen's back control: the window's Escape key clicks it, as a tap at its centre
/// would (so a panel lying over it takes the tap instead, as it would take a finger).
/// </summary>
public sealed class BackKey : Component
{
    /// <summary>Clicks the first active, interactable back control through the pointer; false when the screen has none.</summary>
    public static bool Press(World world)
    {
        foreach (var key in world.AllComponents<BackKey>())
        {
            if (key.Owner.GetComponent<Button>() is not { interactable: true }) continue;
            world.Input.Click(ObjectPath.ScreenCentre(world, key.Owner));
            return true;
        }
        return false;
    }
}
