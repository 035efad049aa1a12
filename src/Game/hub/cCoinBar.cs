using BeetleSummer.Engine;

namespace BeetleSummer.Game;

/// <summary>The coin bar: fills the coin and rice-ball counters once, when the screen starts.</summary>
public sealed class cCoinBar : Base
{
    // The screen's controller tells the player; the bar only shows that it has nothing to show.
    public override string RecordNotice(Type record) => "";

    public override void Start2()
    {
        if (Records.Main("the counters show nothing") is { } d)
        {
            ShowCurrencies(d);
            return;
        }
        foreach (var name in new[] { "coinbval", "goldbval" })
        {
            if (GO(name)?.GetComponent<Label>() is { } label) label.text = "-";
        }
    }

    public override void Update2() { }
}
