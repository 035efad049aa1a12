/*
 * Holds a colour as four floats and converts it to and from text. TryParse looks in the name table
 * first, then reads hex digits into one RRGGBBAA integer and splits it into channels. ToHex writes
 * all four channels, so TryParse can read its output back, clamped and rounded to 8 bits.
 */
using System.Globalization;

namespace BeetleSummer.Engine;

/// <summary>A colour with red, green, blue and opacity, each 0..1 (values above 1 are allowed and clamp when drawn).</summary>
public readonly record struct Color(float r, float g, float b, float a = 1f)
{
    public static readonly Color White = new(1, 1, 1, 1);
    public static readonly Color Black = new(0, 0, 0, 1);
    public static readonly Color Clear = new(0, 0, 0, 0);

    public Color WithAlpha(float alpha) => this with { a = alpha };

    /// <summary>Reads "#RRGGBB", "#RRGGBBAA" or one of a few colour names; false when the text is neither.</summary>
    public static bool TryParse(string? text, out Color color)
    {
        color = Black;
        if (string.IsNullOrEmpty(text)) return false;
        if (Named.TryGetValue(text, out color)) return true;
        if (text[0] != '#' || (text.Length != 7 && text.Length != 9)) return false;
        if (!uint.TryParse(text.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v)) return false;
        // Six digits carry no opacity, so they move up a byte and FF fills the low one: FF8000
        // becomes FF8000FF, fully opaque.
        if (text.Length == 7) v = (v << 8) | 0xFF;
        color = new Color(((v >> 24) & 0xFF) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
        return true;
    }

    public string ToHex() =>
        string.Create(CultureInfo.InvariantCulture, $"#{B(r):X2}{B(g):X2}{B(b):X2}{B(a):X2}");

    public override string ToString() => ToHex();

    /// <summary>
    /// Clamping before scaling keeps each channel at two hex digits: 1.5 gives 255 (FF), 0.5 gives
    /// 128 (80).
    /// </summary>
    private static int B(float v) => (int)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);

    /// <summary>
    /// Static initialisers run in textual order, so this must stay below White, Black and Clear, or
    /// it would copy them while still all zero.
    /// </summary>
    private static readonly Dictionary<string, Color> Named = new(StringComparer.OrdinalIgnoreCase)
    {
        ["white"] = White, ["black"] = Black, ["clear"] = Clear,
        ["red"] = new(1, 0, 0), ["green"] = new(0, 0.5f, 0), ["blue"] = new(0, 0, 1),
        ["yellow"] = new(1, 0.92f, 0.016f), ["orange"] = new(1, 0.65f, 0), ["grey"] = new(0.5f, 0.5f, 0.5f),
        ["gray"] = new(0.5f, 0.5f, 0.5f), ["cyan"] = new(0, 1, 1), ["magenta"] = new(1, 0, 1), ["lime"] = new(0, 1, 0),
    };
}
