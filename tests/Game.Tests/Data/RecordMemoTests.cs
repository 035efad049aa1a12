using System.Text;
using System.Text.Json;
using BeetleSummer.Game;

namespace BeetleSummer.Game.Tests;

// A load that finds the text last saved or loaded hands out a copy of the record kept with it instead of decoding the
// text again; a save copies the lines of unchanged list items from the save before. Either way the caller must get
// exactly what decoding the stored text gives, a copy of its own, and the store must hold exactly what a full write gives.
public class RecordMemoTests
{
    private static readonly JsonSerializerOptions Json = new()
    {
        IncludeFields = true,
        NumberHandling = System.Text.Json.Serialization.JsonNumberHandling.AllowNamedFloatingPointLiterals,
    };

    private static string Show(object o) => JsonSerializer.Serialize(o, o.GetType(), Json);

    /// <summary>What decoding the stored text from scratch gives.</summary>
    private static string Decoded(TestGame g, Type type) =>
        Show(DataMng.DecodeText(type, Encoding.ASCII.GetBytes(g.Prefs.GetString(type.Name))));

    public static TheoryData<string> Shelves => ["plain", "null label", "spaces label", "jar without name", "odd floats", "jar marks empty", "tray as new", "tray added to", "no tray counts"];

    private static DataMng Make(string change)
    {
        var s = new Shelf { label = "two", weight = 1.5f, jars = [new Jar { name = "a", n = 1, marks = [3] }, new Jar { name = "b", n = 2 }] };
        switch (change)
        {
            case "null label": s.label = null; break;            // a new shelf starts labelled: a load gives "new"
            case "spaces label": s.label = "  \n "; break;       // reads back as empty
            case "jar without name": s.jars[1].name = null; break;
            case "odd floats": s.weight = -0f; s.jars[0].w = float.NaN; break;
            case "jar marks empty": s.jars[1].marks = []; break;
            case "tray as new": return new Tray { jars = s.jars };   // a load appends to the counts a new tray has
            case "tray added to": return new Tray { counts = [1, 2, 5], jars = s.jars };
            case "no tray counts": return new Tray { counts = null, jars = s.jars };
        }
        return s;
    }

    [Theory]
    [MemberData(nameof(Shelves))]
    public void A_load_after_a_save_gives_what_the_stored_text_decodes_to_in_a_copy_of_its_own(string change)
    {
        using var g = new TestGame();
        _ = g.H;
        var record = Make(change);
        var type = record.GetType();
        DataMng.Save(type, record);
        var want = Decoded(g, type);
        var loaded = DataMng.Load(type);
        Assert.Equal(want, Show(loaded));

        // The caller changes its copy: the next load is not affected.
        var jars = loaded is Shelf sh ? sh.jars : ((Tray)loaded).jars;
        jars[0].n = 99;
        jars[0].marks?.Add(4);
        jars.Add(new Jar());
        if (loaded is Shelf { } shelf) shelf.label = "changed";
        Assert.Equal(want, Show(DataMng.Load(type)));

        // Saved again with a jar changed, and the other's weight from 0 to -0, equal as numbers but not as written
        // (unchanged lines are copied from the save before): what is stored is what a full write gives, and the next
        // load gives what it decodes to.
        var again = DataMng.Load(type);
        var againJars = again is Shelf s2 ? s2.jars : ((Tray)again).jars;
        againJars[1].n = 5;
        if (againJars[0].w == 0) againJars[0].w = -0f;
        DataMng.Save(type, again);
        Assert.Equal(DataMng.LoadAsString(type, again), g.Prefs.GetString(type.Name));
        Assert.Equal(Decoded(g, type), Show(DataMng.Load(type)));
    }

    [Fact]
    public void Presses_on_the_collection_store_what_a_full_write_stores_without_reading_or_decoding_again()
    {
        using var g = new TestGame();
        _ = g.H;
        var b = new dDataBeetle().MyLoad();
        for (var i = 0; i < 30; i++) b.myBugs.Add(new MyBugs { idx = i + 1, keyIMG = b.Master[i % b.Master.Count].IMG!, lvl = 9 });
        b.MySave();
        var (decodes, reads) = (DataMng.Decodes, g.Prefs.FileReads);
        var presses = new Action<dDataBeetle>[]
        {
            d => d.myBugs[3].lvl++,                               // one line longer: every item after it moves
            d => d.myBugs.RemoveAt(0),                            // every item at a new place
            d => d.myBugs.Add(new MyBugs { keyIMG = "kabuto01" }),
            d => d.Master[5].FLG = true,
            d => d.myBugs[^1].keyIMG = "a & b < c",
            d => { },
        };
        foreach (var press in presses)
        {
            var d = new dDataBeetle().MyLoad();
            press(d);
            d.MySave();
            Assert.Equal(DataMng.LoadAsString(typeof(dDataBeetle), d), g.Prefs.GetString("dDataBeetle"));
        }
        // Nothing else wrote the collection: its loads did not even read the store (the reads are this test's own).
        Assert.Equal((decodes, reads + presses.Length), (DataMng.Decodes, g.Prefs.FileReads));
        Assert.Equal(Decoded(g, typeof(dDataBeetle)), Show(new dDataBeetle().MyLoad()));
    }

    [Fact]
    public void A_stored_text_changed_by_other_means_is_decoded_again()
    {
        using var g = new TestGame();
        _ = g.H;
        new dDataMain { goldCoin = 1 }.MySave();

        // Written straight into the store (a script, another record's text).
        g.Prefs.SetString("dDataMain", DataMng.LoadAsString(typeof(dDataMain), new dDataMain { goldCoin = 2 }));
        Assert.Equal(2, new dDataMain().MyLoad().goldCoin);

        // Saved together with a collection that cannot be written: the progress written first is rolled back.
        var bad = new dDataBeetle().MyLoad();
        bad.myBugs.Add(new MyBugs { keyIMG = "kabuto\u0001" });
        Assert.ThrowsAny<Exception>(() => DataMng.SaveTogether(typeof(dDataMain), new dDataMain { goldCoin = 3 }, typeof(dDataBeetle), bad));
        Assert.Equal(2, new dDataMain().MyLoad().goldCoin);

        // Removed.
        g.Prefs.DeleteKey("dDataMain");
        Assert.Equal(0, new dDataMain().MyLoad().goldCoin);
    }
}

/// <summary>A record whose new objects start with values a load keeps.</summary>
public class Shelf : DataMng
{
    public string? label = "new";
    public float weight;
    public List<Jar> jars = [];
}

/// <summary>A record whose new objects start with a list that a load appends to.</summary>
public class Tray : DataMng
{
    public List<int>? counts = [1, 2];
    public List<Jar> jars = [];
}

public class Jar
{
    public string? name = "";
    public int n;
    public float w;
    public List<int>? marks;
}
