namespace BeetleSummer.Game;

/// <summary>
/// The numbers of the shop. Honey and medicine cost ten rice balls each and are refused below that; an adult bug sells
/// for half its rarity × level × 1000 coins, or a twentieth of it once it is past its life span. A price that a
/// hand-edited save would make negative or too large for a purse is held between nothing and the largest amount.
/// </summary>
public static class ShopRules
{
    /// <summary>Rice balls a honey or a medicine costs; fewer than this and the purchase is refused.</summary>
    public const int ItemPrice = 10;

    /// <summary>True when <paramref name="onigiri"/> rice balls pay for one honey or medicine.</summary>
    public static bool CanBuy(int onigiri) => onigiri >= ItemPrice;

    /// <summary>True when a stock of <paramref name="count"/> can take one more (a full stock refuses the purchase
    /// rather than take the rice balls for nothing).</summary>
    public static bool HasRoom(int count) => count < int.MaxValue;

    /// <summary>True once the bug's age in years (<c>nenrei</c> ÷ 48) is beyond its life span.</summary>
    public static bool PastLifespan(MyBugs bug) => bug.nenrei / 48 > bug.maxNenrei;

    /// <summary>The coins a sale of <paramref name="bug"/> pays: rarity × level × 1000 in single precision, truncated,
    /// then halved, or divided by 20 when the bug is old. Never below 0, never past the largest amount.</summary>
    public static int SalePrice(MyBugs bug, BugInfo row)
    {
        var product = Base.ic(row.RARE) * bug.lvl * 1000f;
        // A float beyond the int range does not convert to a meaningful int; hold it at the ends first.
        var whole = float.IsNaN(product) || product <= 0 ? 0 : product >= int.MaxValue ? int.MaxValue : (int)product;
        return whole / (PastLifespan(bug) ? 20 : 2);
    }

    /// <summary>The strength bar and the base bar of a sale card, both a tenth when the bug is old.</summary>
    public static (float Power, float Base) Bars(MyBugs bug, BugInfo row)
    {
        var (p, b) = TrainingRules.Bars(bug, row);
        return PastLifespan(bug) ? (p / 10f, b / 10f) : (p, b);
    }
}
