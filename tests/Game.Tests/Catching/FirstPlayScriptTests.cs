using BeetleSummer.Engine;
using BeetleSummer.Game;

namespace BeetleSummer.Game.Tests;

// The verification script of the catching loop, played headless on the shipped game as the desktop plays it
// (screenshots are the window's and are skipped here); afterwards the store holds both catches and the reward.
public class FirstPlayScriptTests
{
    [Fact]
    public void A_new_player_catches_twice_and_the_rewarded_ad_pays_for_the_second_catch()
    {
        using var h = ShippedScript.Play("first-play.txt");

        var main = new dDataMain().MyLoad();
        var beetles = new dDataBeetle().MyLoad();
        Assert.Equal(2, beetles.myBugs.Count);
        Assert.Equal((2, 1000, 0), (main.musitoriCount, main.goldCoin, main.hunyCount));
        Assert.All(beetles.myBugs, b => Assert.True(beetles.BugInf(b.keyIMG)!.FLG));
        Assert.Equal(1, h.Prefs.GetInt("_keyTutorial", -1));

        // The catch's music ended with the catch; the map plays its own again.
        var music = Assert.Single(h.World.Roots, r => r.Name == "_BGM" && !r.IsDestroyed).GetComponent<AudioSource>()!;
        Assert.Equal(("Audio/bgm_map", true), (music.clip!.Path, music.isPlaying));
    }
}
