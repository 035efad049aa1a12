using System.Numerics;
using BeetleSummer.Engine;

namespace BeetleSummer.Game;

/// <summary>
/// What shows while the game is paused (its window in the background, or a script's "pause"): the screen dimmed
/// under a card that says so and how to go on. It is one object kept across scene loads, made at the first pause
/// and shown or hidden with the pause; its texts are read each time it shows, so they follow the language.
/// </summary>
public static class PauseOverlay
{
    public const string Name = "PauseOverlay";

    /// <summary>Above every screen and the ads.</summary>
    public const int Order = 31000;

    private static readonly Color Ink = Base.toColor("#5A3A1E", 1f), Cream = Base.toColor("#FFF6D8", 1f), Leaf = Base.toColor("#2E6B2A", 1f);

    /// <summary>Shows the overlay whenever <paramref name="world"/> pauses (once per world, however often asked).</summary>
    public static void Watch(World world)
    {
        world.PauseChanged -= Changed;
        world.PauseChanged += Changed;
    }

    // Pauses are raised on the frame loop's thread, whose world is the one that paused.
    private static void Changed(bool paused)
    {
        if (World.Current is not { } world) return;
        var root = Find(world);
        if (!paused)
        {
            root?.SetActive(false);
            return;
        }
        root ??= Build(world);
        root.SetActive(true);
        var font = Base.FontFor(world, world.Device.SystemLanguage);
        if (root.GetComponent<PauseCard>() is { } card)
        {
            Fill(card.title, Base.Msg("pause_title", "Paused"), font);
            Fill(card.hint, Base.Msg("pause_hint", ""), font);
        }
    }

    /// <summary>The overlay of this world, shown or not; null before the first pause.</summary>
    public static SceneObject? Find(World world) => world.Roots.FirstOrDefault(r => r.Name == Name && !r.IsDestroyed);

    private static void Fill(Label? label, string text, FontAsset? font)
    {
        if (label is null) return;
        label.text = text;
        label.font = font;
    }

    private static SceneObject Build(World world)
    {
        var root = UiObject.Overlay(world, Name, Order);

        // The shade takes every press, so nothing under it is reached even by hit testing.
        var shade = Ui(world, "shade", root, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        shade.AddComponent<Image>().color = new Color(0.06f, 0.1f, 0.05f, 0.72f);

        var card = Ui(world, "card", root, new(0.5f, 0.5f), new(0.5f, 0.5f), new(600, 260), Vector2.Zero);
        var panel = card.AddComponent<Image>();
        panel.sprite = world.Assets.LoadSprite("Sprites/panel");
        panel.imageType = panel.sprite is { HasBorder: true } ? ImageType.Sliced : ImageType.Simple;
        panel.raycastTarget = false;

        var title = Ui(world, "pausettl", card, new(0, 0.5f), new(1, 0.5f), new(-60, 90), new(0, 40)).AddComponent<Label>();
        title.fontSize = 60;
        title.color = Leaf;
        title.outlineWidth = 3;
        title.outlineColor = Cream;
        var hint = Ui(world, "pausehint", card, new(0, 0.5f), new(1, 0.5f), new(-60, 70), new(0, -56)).AddComponent<Label>();
        hint.fontSize = 28;
        hint.color = Ink;
        var texts = root.AddComponent<PauseCard>();
        texts.title = title;
        texts.hint = hint;
        return root;
    }

    private static SceneObject Ui(World world, string name, SceneObject parent, Vector2 min, Vector2 max, Vector2 size, Vector2 pos) =>
        UiObject.Create(world, name, parent, min, max, size, pos);
}

/// <summary>The pause card's two texts, held where the overlay is made.</summary>
public sealed class PauseCard : Component
{
    [NotData] public Label? title;
    [NotData] public Label? hint;
}
