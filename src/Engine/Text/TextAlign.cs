/*
 * Splits an alignment into column and row and joins them again by arithmetic on enum values, so
 * the member order of all three enums must stay in step.
 */
namespace BeetleSummer.Engine.Text;

public enum HorizontalAlign { Left, Center, Right }

public enum VerticalAlign { Top, Middle, Bottom }

/// <summary>Where a text sits in its rectangle: one of three rows times three columns.</summary>
public enum TextAlign
{
    TopLeft, TopCenter, TopRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    BottomLeft, BottomCenter, BottomRight,
}

public static class TextAlignExtensions
{
    /// <summary>
    /// BottomCenter is 7, and 7 % 3 = 1 gives Center.
    /// </summary>
    public static HorizontalAlign Horizontal(this TextAlign align) => (HorizontalAlign)((int)align % 3);

    /// <summary>
    /// Integer division drops the column: 7 / 3 = 2 gives Bottom.
    /// </summary>
    public static VerticalAlign Vertical(this TextAlign align) => (VerticalAlign)((int)align / 3);

    public static TextAlign With(this HorizontalAlign horizontal, VerticalAlign vertical) =>
        (TextAlign)(((int)vertical * 3) + (int)horizontal);
}
