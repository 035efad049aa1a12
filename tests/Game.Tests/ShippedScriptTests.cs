namespace BeetleSummer.Game.Tests;

// The scripts of tests/scripts that are checks from their first line to their last, played on the shipped game as
// the desktop plays them headless (English; screenshots are the window's and are skipped here). A line that does not
// hold fails the test with its number.
public class ShippedScriptTests
{
    [Theory]
    [InlineData("hub-visits.txt", 7)]
    [InlineData("hut-levelup.txt", 7)]
    [InlineData("hut-medicine.txt", 7)]
    [InlineData("hut-breed.txt", 7)]
    [InlineData("training.txt", 1)]
    [InlineData("shop.txt", 1)]
    [InlineData("trophy.txt", 1)]
    [InlineData("release-start.txt", 7)]
    [InlineData("keys-only.txt", 7)]
    [InlineData("bank-keys.txt", 1)]
    public void A_shipped_script_holds(string file, int seed)
    {
        using var h = ShippedScript.Play(file, seed);
    }
}
