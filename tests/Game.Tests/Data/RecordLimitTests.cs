using System.Text;
using BeetleSummer.Game;

namespace BeetleSummer.Game.Tests;

// One size limit for saving and loading a record: the largest record the game saves loads again, and one a little
// larger is refused on both sides, the stored one kept. A save that could not be read back would lose the collection.
public class RecordLimitTests
{
    private static int XmlLength(DataMng record)
    {
        var b = new ByteBuffer();
        Assert.True(RecordCodec.TryWrite(record.GetType(), record, b));
        return b.Length;
    }

    [Fact]
    public void The_largest_record_saved_loads_again_and_one_item_more_is_refused_on_both_sides()
    {
        using var g = new TestGame();
        _ = g.H;
        // Every stage after the first adds one line of the same length, so the list can be sized to the byte.
        var one = XmlLength(new dDataMain { stageList = [2] });
        var line = XmlLength(new dDataMain { stageList = [2, 2] }) - one;
        var fits = 1 + (DataMng.MaxRecordBytes - one) / line;
        var largest = new dDataMain { goldCoin = 7, stageList = [.. Enumerable.Repeat(2, fits)] };
        Assert.InRange(XmlLength(largest), DataMng.MaxRecordBytes - line + 1, DataMng.MaxRecordBytes);

        largest.MySave();
        var stored = g.Prefs.GetString("dDataMain");
        var back = new dDataMain().MyLoad();
        Assert.Equal((fits, 7), (back.stageList.Count, back.goldCoin));

        back.stageList.Add(2);
        back.goldCoin = 8;
        var refused = Assert.Throws<RecordException>(() => back.MySave());
        Assert.Contains("too large to save", refused.Message);
        Assert.Equal(stored, g.Prefs.GetString("dDataMain"));
        Assert.Equal(7, new dDataMain().MyLoad().goldCoin);

        // The same record stored by other means is refused when it loads, and left as it is.
        var tooLarge = Convert.ToBase64String(Encoding.UTF8.GetBytes(Encoding.UTF8.GetString(Convert.FromBase64String(stored))
            .Replace("<stageList>", "<stageList>\n    <int>2</int>")));
        g.Prefs.SetString("dDataMain", tooLarge);
        Assert.Contains("too large to read", Assert.Throws<RecordException>(() => new dDataMain().MyLoad()).Message);
        Assert.Equal(tooLarge, g.Prefs.GetString("dDataMain"));
    }

    [Fact]
    public void A_collection_over_the_limit_is_not_saved_and_the_stored_one_still_loads()
    {
        using var g = new TestGame();
        _ = g.H;
        var b = new dDataBeetle().MyLoad();
        b.myBugs.Add(new MyBugs { keyIMG = b.Master[0].IMG!, lvl = 3 });
        b.MySave();
        var stored = g.Prefs.GetString("dDataBeetle");

        // 52,000 bugs of the longest picture key: a collection that was once saved and then could not be loaded.
        var key = b.Master.Select(m => m.IMG!).MaxBy(k => k.Length)!;
        for (var i = 0; i < 52_000; i++) b.myBugs.Add(new MyBugs { idx = i + 2, keyIMG = key, lvl = 40, nenrei = 400, maxNenrei = 5 });
        Assert.Throws<RecordException>(() => b.MySave());
        // Saved together with the progress, neither is written.
        var main = g.Prefs.HasKey("dDataMain");
        Assert.Throws<RecordException>(() => DataMng.SaveTogether(typeof(dDataMain), new dDataMain { musitoriCount = 9 }, typeof(dDataBeetle), b));
        Assert.Equal(main, g.Prefs.HasKey("dDataMain"));

        Assert.Equal(stored, g.Prefs.GetString("dDataBeetle"));
        var back = new dDataBeetle().MyLoad();
        Assert.Equal(3, Assert.Single(back.myBugs).lvl);
    }
}
