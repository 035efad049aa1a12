using BeetleSummer.Engine;

namespace BeetleSummer.Game;

/// <summary>
/// A way to a screen that may not be in the game yet. While no scene named <see cref="scene"/> ships, the button
/// on this object takes no taps (so nothing asks for a scene that is not there), its pictures and caption are
/// dimmed and <see cref="badge"/> says the screen is coming. Once the scene file is added the button works as it
/// is bound, with no change to the scene data.
/// </summary>
public sealed class SceneGate : Behaviour
{
    /// <summary>The scene the button leads to.</summary>
    public string scene = "";

    /// <summary>Shown only while the scene is missing (its text comes from the message table).</summary>
    public SceneObject? badge;

    /// <summary>What the dimmed pictures and texts are multiplied by.</summary>
    public Color dim = new(0.55f, 0.55f, 0.55f, 0.8f);

    /// <summary>True once the scene ships: the button is left as it is.</summary>
    [NotData] public bool Open { get; private set; }

    protected override void OnStart()
    {
        Open = scene.Length > 0 && World.Assets.SceneExists(scene);
        badge?.SetActive(!Open);
        if (Open) return;
        if (Owner.GetComponent<Button>() is { } button) button.interactable = false;
        Dim(Owner);
    }

    private void Dim(SceneObject o)
    {
        if (ReferenceEquals(o, badge)) return;
        foreach (var g in o.GetComponents<Graphic>()) g.color = Times(g.color, dim);
        foreach (var c in o.Children) Dim(c);
    }

    private static Color Times(Color a, Color b) => new(a.r * b.r, a.g * b.g, a.b * b.b, a.a * b.a);
}
