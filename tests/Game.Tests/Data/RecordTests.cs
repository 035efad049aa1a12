/*
 * Pins down how progress (dDataMain) and the beetle collection (dDataBeetle) are kept in the
 * prefs: each under its type name, as Base64 of UTF-8 XML. Tests go through MyLoad, MySave and
 * SaveTogether on one side and read or plant the raw text with Xml and Store on the other, so a
 * mistake made alike in saving and loading still shows. Each test has a TestGame of its own, and
 * its H is read before the first record is touched. The later tests cover failure: an unreadable
 * record must raise an error and keep its text, and a joint save must not be left half done.
 */
using System.Text;
using System.Xml.Linq;
using BeetleSummer.Game;

namespace BeetleSummer.Game.Tests;

// The stored form of the two records is a contract: records written by hand must load, and ours must read back exactly.
public class RecordTests
{
    private static string Xml(string key, TestGame g) => Encoding.UTF8.GetString(Convert.FromBase64String(g.Prefs.GetString(key)));

    /// <summary>
    /// Writes the pref directly, past MySave, so a test decides the exact XML that the next MyLoad
    /// meets.
    /// </summary>
    private static string Store(TestGame g, string key, string xml)
    {
        var b64 = Convert.ToBase64String(Encoding.UTF8.GetBytes(xml));
        g.Prefs.SetString(key, b64);
        return b64;
    }

    [Fact]
    public void A_fresh_store_gives_the_defaults_and_writes_nothing_for_progress()
    {
        using var g = new TestGame();
        _ = g.H;
        var m = new dDataMain().MyLoad();
        Assert.Equal((1, 1, 1, 1, 1, 0, 0), (m.hunyCount, m.KusuriCount, m.TrngKagoCnt, m.mushitoriMapLvl, m.battleMapLvl, m.goldCoin, m.goldOnigr));
        Assert.Empty(m.stageList);
        // Loading alone must not create a progress record; the defaults live only in the returned
        // object.
        Assert.False(g.Prefs.HasKey("dDataMain"));

        var b = new dDataBeetle().MyLoad();
        Assert.Empty(b.myBugs);
        Assert.True(b.Master.Count >= 60);
        Assert.All(b.Master, r => Assert.False(r.FLG));
        // The collection behaves differently: nothing here calls MySave, yet after MyLoad the
        // filled master is already in the store.
        var stored = XDocument.Parse(Xml("dDataBeetle", g));
        Assert.Equal(b.Master.Count, stored.Root!.Element("Master")!.Elements("BugInfo").Count());
    }

    [Fact]
    public void The_stored_form_has_the_root_namespaces_and_fields_in_declared_order()
    {
        using var g = new TestGame();
        _ = g.H;
        var m = new dDataMain { goldCoin = 1200, kisetsuCnt = 3, _bsNTime = 12.345f, stageList = [2, 1, 0] };
        m.MySave();
        var b64 = g.Prefs.GetString("dDataMain");
        Assert.DoesNotContain('\n', b64);
        // LoadAsString must give the very text that MySave stores, character for character.
        Assert.Equal(b64, DataMng.LoadAsString(typeof(dDataMain), m));
        var bytes = Convert.FromBase64String(b64);
        Assert.NotEqual(0xEF, bytes[0]); // no byte-order mark
        var doc = XDocument.Parse(Encoding.UTF8.GetString(bytes));
        var root = doc.Root!;
        Assert.Equal("dDataMain", root.Name.LocalName);
        Assert.Equal("http://www.w3.org/2001/XMLSchema-instance", root.Attribute(XNamespace.Xmlns + "xsi")!.Value);
        Assert.Equal("http://www.w3.org/2001/XMLSchema", root.Attribute(XNamespace.Xmlns + "xsd")!.Value);
        // The comparison is ordered and complete, so adding, removing, renaming or moving a field
        // of dDataMain fails here. Such a change alters the stored form and needs a look at
        // records players already have.
        Assert.Equal(
            ["stageList", "kisetsuCnt", "_bsNTime", "TrngKagoCnt", "mushitoriMapLvl", "hunyCount", "KusuriCount", "battleCount", "battleMapLvl",
             "goldOnigr", "goldCoin", "trfSaisyu", "trfBattle", "trfHuka", "trfComp", "hukaCount", "musitoriCount", "revItem", "revOpen", "itemSt"],
            root.Elements().Select(e => e.Name.LocalName));
        Assert.Equal(["2", "1", "0"], root.Element("stageList")!.Elements("int").Select(e => e.Value));
        // The decimal sign is a point, as XML numbers require, whatever the culture of the
        // machine.
        Assert.Equal("12.345", root.Element("_bsNTime")!.Value);
        Assert.Equal("1200", root.Element("goldCoin")!.Value);
    }

    [Fact]
    public void A_collection_round_trips_field_by_field_with_empty_strings_and_absent_master_texts()
    {
        using var g = new TestGame();
        _ = g.H;
        var b = new dDataBeetle().MyLoad();
        // A nenrei above maxNenrei and a negative youcuCount show that values come back as they
        // were, with no clamping on the way.
        b.myBugs.Add(new MyBugs { idx = 3, lvl = 7, nenrei = 100, maxNenrei = 5, keyIMG = "", tp = 2, youcuCount = -1, traningFLg = true, traningKagoIdx = 2, traningCount = 9 });
        b.myBugs.Add(new MyBugs { keyIMG = b.Master[0].IMG! });
        b.Master[0].FLG = true;
        b.Master[1].TYPE_ID = null;
        b.MySave();
        var xml = Xml("dDataBeetle", g);
        // An empty string keeps its element, which is how it can be told from a null on loading.
        Assert.Contains("<keyIMG />", xml);
        var back = new dDataBeetle().MyLoad();
        Assert.Equal(System.Text.Json.JsonSerializer.Serialize(b.myBugs, Json), System.Text.Json.JsonSerializer.Serialize(back.myBugs, Json));
        Assert.Equal("", back.myBugs[0].keyIMG);
        Assert.True(back.Master[0].FLG);
        // A null text stays null: loading does not fill it in again from the built-in master.
        Assert.Null(back.Master[1].TYPE_ID);
        Assert.Equal(b.Master.Select(m => m.IMG), back.Master.Select(m => m.IMG));
    }

    /// <summary>
    /// System.Text.Json skips public fields unless told otherwise; without this, two bugs that
    /// differ only in their fields would compare as equal.
    /// </summary>
    private static readonly System.Text.Json.JsonSerializerOptions Json = new() { IncludeFields = true };

    [Fact]
    public void Records_written_by_hand_load_in_any_order_with_unknown_and_missing_elements()
    {
        using var g = new TestGame();
        _ = g.H;
        // goldCoin stands before stageList here, against the declared order, and somethingNew
        // matches no field.
        Store(g, "dDataMain", """
            <?xml version="1.0" encoding="utf-8"?>
            <dDataMain xmlns:xsi="http://www.w3.org/2001/XMLSchema-instance" xmlns:xsd="http://www.w3.org/2001/XMLSchema">
              <goldCoin>50</goldCoin>
              <somethingNew>7</somethingNew>
              <stageList><int>2</int><int>1</int></stageList>
              <hunyCount>4</hunyCount>
            </dDataMain>
            """);
        var m = new dDataMain().MyLoad();
        // 50 and 4 come from the record; itemSt and KusuriCount are absent from it and keep their
        // defaults, 0 and 1.
        Assert.Equal((50, 4, 0, 1), (m.goldCoin, m.hunyCount, m.itemSt, m.KusuriCount));
        Assert.Equal([2, 1], m.stageList);

        // This record also lacks the XML declaration and must load all the same.
        Store(g, "dDataBeetle", """
            <dDataBeetle xmlns:xsi="http://www.w3.org/2001/XMLSchema-instance" xmlns:xsd="http://www.w3.org/2001/XMLSchema">
              <myBugs><MyBugs><keyIMG>kabuto01</keyIMG><lvl>3</lvl></MyBugs></myBugs>
              <Master><BugInfo><IMG>kabuto01</IMG><RARE>2</RARE><FLG>true</FLG></BugInfo></Master>
            </dDataBeetle>
            """);
        var b = new dDataBeetle().MyLoad();
        // Only lvl is in the record; maxNenrei and tp are missing and must come out as 3 and 0.
        Assert.Equal((3, 3, 0), (b.myBugs[0].lvl, b.myBugs[0].maxNenrei, b.myBugs[0].tp));
        Assert.Single(b.Master); // a stored master is kept, not refilled
        Assert.True(b.BugInf("kabuto01")!.FLG);
    }

    /// <summary>
    /// Each entry fails at a different step: decoding the Base64, reading a number from "lots",
    /// finding the expected root element, and meeting a document type with an external entity.
    /// </summary>
    public static TheoryData<string> Broken => new()
    {
        "not base64 at all!",
        Convert.ToBase64String(Encoding.UTF8.GetBytes("<dDataMain><goldCoin>lots</goldCoin></dDataMain>")),
        Convert.ToBase64String(Encoding.UTF8.GetBytes("<other/>")),
        Convert.ToBase64String(Encoding.UTF8.GetBytes("<!DOCTYPE d [<!ENTITY x SYSTEM \"file:///etc/passwd\">]><dDataMain><goldCoin>&x;</goldCoin></dDataMain>")),
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void An_unreadable_record_fails_the_operation_and_stays_as_it_was(string stored)
    {
        using var g = new TestGame();
        _ = g.H;
        g.Prefs.SetString("dDataMain", stored);
        Assert.Throws<RecordException>(() => new dDataMain().MyLoad());
        // The text must survive the failed load. Putting defaults in its place would wipe out the
        // player's progress.
        Assert.Equal(stored, g.Prefs.GetString("dDataMain"));
    }

    [Fact]
    public void Two_records_saved_together_are_both_stored_or_neither_is()
    {
        using var g = new TestGame();
        _ = g.H;
        new dDataMain { musitoriCount = 1 }.MySave();
        var beetles = new dDataBeetle().MyLoad();
        // Both records are in the store by now, the collection through its first MyLoad, so the
        // comparison after the failed save has real text on both sides.
        var before = (g.Prefs.GetString("dDataMain"), g.Prefs.GetString("dDataBeetle"));

        // The collection cannot be written (a control character no XML may hold): the progress record, written
        // first, is not kept either.
        beetles.myBugs.Add(new MyBugs { keyIMG = "kabuto\u0001" });
        Assert.ThrowsAny<Exception>(() => DataMng.SaveTogether(typeof(dDataMain), new dDataMain { musitoriCount = 2 }, typeof(dDataBeetle), beetles));
        Assert.Equal(before, (g.Prefs.GetString("dDataMain"), g.Prefs.GetString("dDataBeetle")));

        // The same collection object is mended and saved again, so a failed save must not stop a
        // later one. The bug is at index 0 because a fresh collection has none.
        beetles.myBugs[0].keyIMG = "kabuto01";
        DataMng.SaveTogether(typeof(dDataMain), new dDataMain { musitoriCount = 2 }, typeof(dDataBeetle), beetles);
        Assert.Equal(2, new dDataMain().MyLoad().musitoriCount);
        Assert.Equal("kabuto01", Assert.Single(new dDataBeetle().MyLoad().myBugs).keyIMG);
        // Each is stored exactly as a save of its own would store it.
        Assert.Equal(DataMng.LoadAsString(typeof(dDataBeetle), beetles), g.Prefs.GetString("dDataBeetle"));
    }

    [Fact]
    public void A_failing_operation_in_a_screen_is_logged_and_the_next_frame_runs()
    {
        using var g = new TestGame();
        g.Scene("S", "  - name: Main\n    components: [ { type: Spender } ]\n");
        g.H.LoadScene("S");
        // Set after the scene has loaded and before the frames are stepped, so Spender meets the
        // bad record in Update2.
        g.Prefs.SetString("dDataMain", "%%%");
        g.H.Step(3);
        Assert.Equal("%%%", g.Prefs.GetString("dDataMain"));
        // Three frames give three log lines: the exception ends that frame's update, but the
        // component is called again in the next.
        Assert.Equal(3, g.H.Log.Lines.Count(l => l.Message.Contains("not Base64")));
    }
}

/// <summary>Spends a coin every frame, the way screens change records.</summary>
public sealed class Spender : Base
{
    public override void Start2() { }

    public override void Update2()
    {
        // The record is loaded anew in every frame, so the store holds the only state. When MyLoad
        // throws, MySave is not reached and the stored text stays untouched.
        var d = new dDataMain().MyLoad();
        d.goldCoin -= 1;
        d.MySave();
    }
}
