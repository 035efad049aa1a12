namespace BeetleSummer.Engine.Text;

/// <summary>
/// Where a line may wrap. Latin text wraps after spaces; Japanese text has no spaces and wraps between any
/// two characters, except that closing punctuation, small kana and the long-vowel mark never start a line
/// and opening brackets never end one (the usual Japanese typesetting rule).
/// </summary>
public static class LineBreaking
{
    private const string NoBreakBefore =
        "、。，．・：；？！ー〜～…‥々ゝゞヽヾ」』）］｝〕〉》】〙〗" +
        "ぁぃぅぇぉっゃゅょゎゕゖァィゥェォッャュョヮヵヶㇰㇱㇲㇳㇴㇵㇶㇷㇸㇹㇺㇻㇼㇽㇾㇿ" +
        ",.!?:;)]}%’”";

    private const string NoBreakAfter = "「『（［｛〔〈《【〘〖([{‘“";

    /// <summary>Characters that must not begin a line.</summary>
    public static bool IsNoBreakBefore(int c) => c <= 0xFFFF && NoBreakBefore.Contains((char)c);

    /// <summary>Characters that must not end a line.</summary>
    public static bool IsNoBreakAfter(int c) => c <= 0xFFFF && NoBreakAfter.Contains((char)c);

    /// <summary>Spaces, at which Latin text wraps; they hang past the line end instead of moving down.</summary>
    public static bool IsSpace(int c) => c is ' ' or '\t' or 0x3000 or 0x200B;

    /// <summary>Characters of scripts written without spaces: kana, kanji, full-width forms and CJK punctuation.</summary>
    public static bool IsCjk(int c) =>
        c is (>= 0x2E80 and <= 0x9FFF)      // radicals, CJK punctuation, kana, unified ideographs
            or (>= 0xF900 and <= 0xFAFF)    // compatibility ideographs
            or (>= 0xFF00 and <= 0xFFEF)    // full-width and half-width forms
            or (>= 0x20000 and <= 0x3FFFF); // ideograph extensions

    /// <summary>True when a line may end after <paramref name="before"/> and the next begin with <paramref name="after"/>.</summary>
    public static bool CanBreakBetween(int before, int after)
    {
        if (IsSpace(after)) return false; // spaces stay on the line they follow
        if (IsNoBreakBefore(after) || IsNoBreakAfter(before)) return false;
        if (IsSpace(before)) return true;
        return IsCjk(before) || IsCjk(after);
    }
}
