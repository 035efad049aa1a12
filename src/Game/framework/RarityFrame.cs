using BeetleSummer.Engine;

namespace BeetleSummer.Game;

/// <summary>How rare a kind looks at a glance: one of four metals by rarity.</summary>
public enum RarityBand { Bronze, Silver, Gold, Rainbow }

/// <summary>
/// The one rarity frame of every list of bugs: the catch's strip and results, and the bug card every list of owned
/// bugs shows. The insect table's rarities run from 1 to 9; the commoner half (1 to 3) is bronze, the rare bugs
/// that glow on the trees (4 and 5) silver, 6 and 7 gold, and the handful at 8 and 9 rainbow. A rarity that is
/// not a number counts as 0, which is bronze.
/// </summary>
public static class RarityFrame
{
    /// <summary>The rarity from which a catch is a rare one: it flashes and has a fanfare of its own.</summary>
    public const int RareFrom = 4;

    /// <summary>The object on a card or slot that carries the frame's picture.</summary>
    public const string ChildName = "rare";

    private static readonly string[] Paths = ["Sprites/frame_bronze", "Sprites/frame_silver", "Sprites/frame_gold", "Sprites/frame_rainbow"];

    // Warm bronze, cool silver, gold and a bright pink for the rainbow: the bursts and the result cards' headers take these.
    private static readonly Color[] Colours =
    [
        new(0.85f, 0.55f, 0.3f, 1f), new(0.82f, 0.9f, 1f, 1f), new(1f, 0.8f, 0.2f, 1f), new(1f, 0.45f, 0.75f, 1f),
    ];

    public static RarityBand Band(float rare) => rare switch
    {
        >= 8 => RarityBand.Rainbow,
        >= 6 => RarityBand.Gold,
        >= RareFrom => RarityBand.Silver,
        _ => RarityBand.Bronze,
    };

    public static RarityBand Band(BugInfo row) => Band(Base.ic(row.RARE));

    /// <summary>True for a kind whose catch flashes and plays its own fanfare.</summary>
    public static bool IsRare(BugInfo row) => Base.ic(row.RARE) >= RareFrom;

    public static string SpritePath(RarityBand band) => Paths[(int)band];

    public static Color Colour(RarityBand band) => Colours[(int)band];

    /// <summary>The kind's stars, "★" once for each step of its rarity (as the bug cards count them).</summary>
    public static string Stars(BugInfo row) => StarTexts[HutRules.Stars(row)];

    // Made once: a catch writes stars into its popup and cards without building a text each time.
    private static readonly string[] StarTexts = [.. Enumerable.Range(0, 11).Select(n => new string('★', n))];

    /// <summary>Puts the frame of <paramref name="row"/>'s band on <paramref name="target"/>'s child "rare" (an image on
    /// a card, a sprite on a world slot); nothing when it has none. Frames are loaded once per screen.</summary>
    public static void Apply(Base screen, SceneObject target, BugInfo row)
    {
        if (target.Child(ChildName) is not { } frame) return;
        var sprite = screen.LoadSprite(SpritePath(Band(row)));
        frame.SetActive(true);
        if (frame.GetComponent<Image>() is { } img) img.sprite = sprite;
        else if (frame.GetComponent<SpriteRenderer>() is { } sr) sr.sprite = sprite;
    }

    /// <summary>Hides the frame of an empty slot.</summary>
    public static void Clear(SceneObject target) => target.Child(ChildName)?.SetActive(false);
}
