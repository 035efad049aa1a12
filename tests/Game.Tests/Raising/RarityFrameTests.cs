/*
 * Checks the rarity frame at three levels: single rarity texts, the whole shipped table, and cards
 * on screen. The first two call RarityFrame directly, the second reading its rows and sprite files
 * from the shipped assets. The last saves a collection, opens the battle scene and compares each
 * visible card's sprite with what RarityFrame gives for that card's bug, before and after
 * scrolling.
 */
using System.Numerics;
using BeetleSummer.Engine;
using BeetleSummer.Game;
using BeetleSummer.Game.Tests.Battle;

namespace BeetleSummer.Game.Tests.Raising;

// The one rarity frame: its bands over the table's rarities, and the shared bug card showing its own bug's frame in
// every list, also on a card the list reuses for another bug as it scrolls.
public class RarityFrameTests
{
    /// <summary>
    /// Covers both sides of each band edge: "3.5" is still Bronze and "4" is the first Silver,
    /// where the rare flag also turns true. Zero, negative, empty and non-numeric text must fall
    /// back to Bronze without throwing.
    /// </summary>
    public static TheoryData<string, RarityBand, bool> Bands => new()
    {
        // rarity text, band, rare catch
        { "1", RarityBand.Bronze, false }, { "3", RarityBand.Bronze, false }, { "3.5", RarityBand.Bronze, false },
        { "4", RarityBand.Silver, true }, { "5", RarityBand.Silver, true },
        { "6", RarityBand.Gold, true }, { "7", RarityBand.Gold, true },
        { "8", RarityBand.Rainbow, true }, { "9", RarityBand.Rainbow, true }, { "12", RarityBand.Rainbow, true },
        { "0", RarityBand.Bronze, false }, { "-2", RarityBand.Bronze, false }, { "abc", RarityBand.Bronze, false }, { "", RarityBand.Bronze, false },
    };

    [Theory]
    [MemberData(nameof(Bands))]
    public void A_rarity_falls_in_its_band(string rare, RarityBand band, bool isRare)
    {
        var row = new BugInfo { RARE = rare };
        Assert.Equal(band, RarityFrame.Band(row));
        Assert.Equal(isRare, RarityFrame.IsRare(row));
    }

    [Fact]
    public void Every_band_is_used_by_the_shipped_table_and_has_its_own_frame_and_colour()
    {
        var master = new dDataBeetle();
        using var h = new GameHarness(new HarnessOptions { AssetRoot = TestGame.ShippedAssets, ComponentAssemblies = [GameEntry.Assembly], Boot = GameEntry.Boot });
        h.World.MakeCurrent();
        master.DataLoad();
        // Distinct and ordered, the table's bands must equal the full enum, so a band that no row
        // reaches fails here.
        Assert.Equal(Enum.GetValues<RarityBand>(), master.Master.Select(RarityFrame.Band).Distinct().Order());
        var bands = Enum.GetValues<RarityBand>();
        Assert.Equal(bands.Length, bands.Select(RarityFrame.SpritePath).Distinct().Count());
        Assert.Equal(bands.Length, bands.Select(RarityFrame.Colour).Distinct().Count());
        // SpritePath gives a path without extension, relative to the assets folder.
        Assert.All(bands, b => Assert.True(File.Exists(Path.Combine(TestGame.ShippedAssets, RarityFrame.SpritePath(b) + ".png"))));
    }

    [Fact]
    public void The_fighter_lists_cards_show_their_own_bugs_frame_also_after_the_list_reuses_them()
    {
        string[] keys = ["kuwagata01", "kuwagata06", "kuwagata05", "kabuto05", "kabuto04"];   // rarities 1, 4, 6, 8, 9
        using var w = new BattleWorld();
        w.World.MakeCurrent();
        var d = new dDataBeetle().MyLoad();
        // Sixty bugs cycle through the five keys, giving a list long enough to scroll with
        // neighbours of different rarity.
        for (var i = 0; i < 60; i++) d.myBugs.Add(new MyBugs { keyIMG = keys[i % keys.Length], lvl = 1, maxNenrei = 3, idx = i + 1 });
        // Saved before the scene loads, so that its list has these bugs to show.
        DataMng.Save(typeof(dDataBeetle), d);
        w.H.LoadScene("BattleMap");
        w.H.Step();
        w.H.Click("btlst1");
        w.H.Step();
        var master = new dDataBeetle().MyLoad();
        var seen = new HashSet<string>();
        void Check()
        {
            var cards = w.H.Get("trgContents").Children.Where(c => c.Name == "charlbl" && c.ActiveInHierarchy).ToList();
            Assert.NotEmpty(cards);
            foreach (var card in cards)
            {
                // The expected frame comes from the bug the card holds now, not from its position,
                // so the check works at any scroll offset.
                var row = master.BugInf(card.GetComponent<kSelBtn>()!.myBugs!.keyIMG)!;
                var frame = card.Child("rare")!;
                Assert.True(frame.ActiveSelf);
                var path = frame.GetComponent<Image>()!.sprite!.Path;
                Assert.Equal(RarityFrame.SpritePath(RarityFrame.Band(row)), path);
                seen.Add(path);
            }
        }
        Check();
        var list = w.H.Get("Canvas/btlsscrol/view").GetComponent<ScrollRect>()!;
        for (var i = 0; i < 6; i++)
        {
            // Seven steps of 160 is not a multiple of the five-key cycle, so the view does not
            // land on the same key pattern each time.
            list.ScrollBy(new Vector2(0, 160 * 7));
            w.H.Step(2);
            Check();
        }
        // Five keys give four paths, since rarities 8 and 9 share Rainbow; fewer would mean some
        // band was never on screen.
        Assert.Equal(4, seen.Count);
    }
}
