namespace BeetleSummer.Game;

/// <summary>The coin bar: fills the coin and rice-ball counters once, when the screen starts.</summary>
public sealed class cCoinBar : Base
{
    public override void Start2() => ShowCurrencies(new dDataMain().MyLoad());

    public override void Update2() { }
}
