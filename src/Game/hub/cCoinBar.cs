using System.Globalization;
using BeetleSummer.Engine;

namespace BeetleSummer.Game;

/// <summary>The coin bar: fills the coin and rice-ball counters once, when the screen starts.</summary>
public sealed class cCoinBar : Base
{
    public override void Start2()
    {
        var main = new dDataMain().MyLoad();
        if (GO("coinbval")?.GetComponent<Label>() is { } coin) coin.text = main.goldCoin.ToString(CultureInfo.InvariantCulture);
        if (GO("goldbval")?.GetComponent<Label>() is { } gold) gold.text = main.goldOnigr.ToString(CultureInfo.InvariantCulture);
    }

    public override void Update2() { }
}
