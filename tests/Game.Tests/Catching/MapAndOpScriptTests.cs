using BeetleSummer.Engine;
using BeetleSummer.Game;

namespace BeetleSummer.Game.Tests;

// The script of a new player's first visits of the forest map, from the title through the opening and a catch,
// played on the shipped game as the desktop plays it (screenshots are the window's and are skipped here).
public class MapAndOpScriptTests
{
    [Fact]
    public void A_new_player_goes_from_the_title_to_the_map_catches_a_bug_and_is_led_on_to_the_battle_map()
    {
        using var h = ShippedScript.Play("map-and-op.txt");
        Assert.Equal(1, h.Prefs.GetInt("_keyTutorial"));
    }
}
