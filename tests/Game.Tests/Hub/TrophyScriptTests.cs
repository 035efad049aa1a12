namespace BeetleSummer.Game.Tests;

// The trophy script of tests/scripts, played on the shipped game as the desktop plays it (English; screenshots are
// the window's and are skipped here).
public class TrophyScriptTests
{
    [Fact]
    public void The_trophy_script_holds()
    {
        // Every line of the script is a check; a line that does not hold fails the test with its number.
        using var h = ShippedScript.Play("trophy.txt");
    }
}
