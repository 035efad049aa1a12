using BeetleSummer.Game;

namespace BeetleSummer.Game.Tests;

// The two shipped tables are parsed by hand-written rules; these cases pin those rules down.
public class InsectMasterTests
{
    private const string Header = "TYPE_NAME,TYPE_NAME_EN,INSEC_TYPE,RARE,IMG_PATH,TYPE_ID,MS_SKIL,DROP_SKIL,DROP_SKIL_RATE,GET_BASE_EXP,BTL_TYPE,BASE_STMN,BASE_OFFE,BASE_RECV,ADD_STMN,ADD_OFFE,ADD_RECV,LEVELUP_BASE,MAX_LEVEL,BUY_COIN,DR_R,DR_O,DR_D";

    private static string Row(string type = "1", string img = "Sprites/mushi/kabuto01.png", string recv = "15", string addRecv = "3.50", string name = "カブトムシ", string extra = "") =>
        $"{name},Beetle,{type},2,{img},1,0,0,0,0,1,100,20,{recv},10,2,{addRecv},1,99,100,0,0,0{extra}";

    private static List<BugInfo> Parse(string text)
    {
        var list = new List<BugInfo>();
        dDataBeetle.ParseInto(text, list);
        return list;
    }

    [Fact]
    public void Rows_become_master_entries_with_their_image_key_and_reformatted_recovery()
    {
        var m = Parse($"{Header}\r\n{Row()}\n{Row(img: "kuwagata", recv: "0", addRecv: "2")}\r{Row(img: "a/b/c.d.png", extra: ",spare")}");
        Assert.Equal(["kabuto01", "kuwagata", "c"], m.Select(b => b.IMG));
        Assert.Equal(("1.5", "3.5"), (m[0].BASE_RECV, m[0].ADD_RECV));
        Assert.Equal(("0", "2"), (m[1].BASE_RECV, m[1].ADD_RECV));
        Assert.Equal(("カブトムシ", "Beetle", "1", 1, false), (m[0].TYPE_NAME, m[0].TYPE_NAME_EN, m[0].INSEC_TYPE, m[0].Lvl, m[0].FLG));
        Assert.Equal(("100", "20", "10", "2", "99"), (m[0].BASE_STMN, m[0].BASE_OFFE, m[0].ADD_STMN, m[0].ADD_OFFE, m[0].MAX_LEVEL));
    }

    [Theory]
    [InlineData("2")]
    [InlineData(" 1")]
    [InlineData("")]
    public void Only_rows_of_type_exactly_1_enter_and_others_need_no_numbers(string type)
    {
        Assert.Empty(Parse($"{Header}\n{Row(type: type, recv: "n/a", addRecv: "-")}\n"));
    }

    [Fact]
    public void A_header_column_named_IMG_replaces_the_derived_key()
    {
        var m = Parse(Header + ",IMG\n" + Row(extra: ",special"));
        Assert.Equal("special", m[0].IMG);
    }

    public static TheoryData<string, string> Faults => new()
    {
        { $"{Header}\n{Row()}\n\n{Row()}", "line 3" },                   // an empty line between rows
        { $"{Header}\n1,2,3,4", "fewer than the header" },
        { Header.Replace(",BUY_COIN", "") + "\n" + Row(), "no column \"BUY_COIN\"" },
        { $"{Header}\n{Row(recv: "lots")}", "BASE_RECV \"lots\" is not a number" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_malformed_table_fails_as_a_whole(string text, string message)
    {
        var e = Assert.Throws<InvalidDataException>(() => Parse(text));
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void A_header_alone_gives_an_empty_master_stored_empty_and_filled_again_at_the_next_load()
    {
        using var g = new TestGame(shippedTables: false);
        g.Write("Data/INSEC_MASTER.csv", Header + "\n");
        _ = g.H;
        Assert.Empty(new dDataBeetle().MyLoad().Master);
        var stored = System.Text.Encoding.UTF8.GetString(Convert.FromBase64String(g.Prefs.GetString("dDataBeetle")));
        Assert.Contains("<Master />", stored);
        // The master comes from the table whenever the stored list is empty.
        var d = new dDataBeetle();
        d.DataLoad();
        Assert.Empty(d.Master);
    }

    [Fact]
    public void BugInf_finds_the_first_row_of_a_key()
    {
        var b = new dDataBeetle { Master = Parse($"{Header}\n{Row(name: "first")}\n{Row(name: "second")}") };
        Assert.Equal("first", b.BugInf("kabuto01")!.TYPE_NAME);
        Assert.Null(b.BugInf("Kabuto01"));
    }
}

[Collection("messages")]
public class MessageTests
{
    private const string Table = "ID\tDefault\tJapanese\n" +
                                 "hello\tHi\\nthere\tこんにちは\\nみなさん\n" +
                                 "short\tOnly default\n" +
                                 "blank\tDefault text\t\n" +
                                 "hello2\tdup\tdup\n" +
                                 "hello2\tsecond\t二番目";

    private static TestGame Game(string lang, string table = Table)
    {
        var g = new TestGame(lang, shippedTables: false).Write("Data/MSG_MASTER.tsv", table);
        _ = g.H;
        return g;
    }

    [Theory]
    [InlineData("Japanese", "hello", "こんにちは\nみなさん")]
    [InlineData("English", "hello", "Hi\\nthere")]
    [InlineData("Japanese", "short", "Only default")]
    [InlineData("Japanese", "blank", "")]
    [InlineData("Japanese", "hello2", "二番目")]
    [InlineData("English", "missing", "fallback")]
    public void A_message_comes_in_the_system_language_else_its_default_else_the_callers(string lang, string code, string want)
    {
        using var g = Game(lang);
        Assert.Equal(want, Base.Msg(code, "fallback"));
        Assert.DoesNotContain(g.H.Log.Lines, l => l.Level == BeetleSummer.Engine.LogLevel.Error);
    }

    [Fact]
    public void The_table_is_read_once_and_a_row_without_an_id_stops_it_there()
    {
        using var g = Game("English", "Default\tID\nA\ta\nB\n\tc");
        Assert.Equal("?", Base.Msg("a", "?"));     // the call that builds the table meets the bad row and fails
        Assert.Equal("A", Base.Msg("a", "?"));     // the rows before it stay
        g.Write("Data/MSG_MASTER.tsv", "ID\tDefault\nz\tZ");
        Assert.Equal("?", Base.Msg("z", "?"));     // not read again
        Assert.Equal("?", Base.Msg("c", "?"));     // after the row without an ID
        Assert.Single(g.H.Log.Lines, l => l.Level == BeetleSummer.Engine.LogLevel.Error);
    }

    [Fact]
    public void Lan_picks_the_name_by_system_language_at_every_call()
    {
        using var g = Game("Japanese");
        Assert.Equal("カブト", Base.Lan("カブト", "Beetle"));
        g.World.Device.SystemLanguage = "English";
        Assert.Equal("Beetle", Base.Lan("カブト", "Beetle"));
    }
}
