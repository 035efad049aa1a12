namespace BeetleSummer.Game.Tests.Hub;

// The shop script of tests/scripts, played on the shipped game as the desktop plays it (English; screenshots are
// the window's and are skipped here).
public class ShopScriptTests
{
    [Fact]
    public void The_shop_script_holds()
    {
        // Every line of the script is a check; a line that does not hold fails the test with its number.
        using var h = ShippedScript.Play("shop.txt");
    }
}
