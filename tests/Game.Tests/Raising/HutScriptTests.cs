namespace BeetleSummer.Game.Tests.Raising;

// The hut's scripts of tests/scripts, played on the shipped game as the desktop plays them (seed 7, English;
// screenshots are the window's and are skipped here).
public class HutScriptTests
{
    [Theory]
    [InlineData("hut-levelup.txt")]
    [InlineData("hut-medicine.txt")]
    [InlineData("hut-breed.txt")]
    public void The_hut_scripts_hold(string file)
    {
        using var h = ShippedScript.Play(file, seed: 7);
    }
}
