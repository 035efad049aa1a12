using System.Globalization;
using BeetleSummer.Engine;

namespace BeetleSummer.Game;

public abstract partial class Base
{
    /// <summary>A currency after a gain: it stops at the largest amount instead of wrapping round to a debt.</summary>
    public static int AddCapped(int have, int add) => (int)Math.Clamp((long)have + add, int.MinValue, int.MaxValue);

    /// <summary>Writes the coins into "coinbval" and the rice balls into "goldbval", where the screen has them.</summary>
    public void ShowCurrencies(dDataMain d)
    {
        if (GO("coinbval")?.GetComponent<Label>() is { } coin) coin.text = d.goldCoin.ToString(CultureInfo.InvariantCulture);
        if (GO("goldbval")?.GetComponent<Label>() is { } gold) gold.text = d.goldOnigr.ToString(CultureInfo.InvariantCulture);
    }
}
