using BeetleSummer.Engine;
using BeetleSummer.Game;

namespace BeetleSummer.Game.Tests.Hub;

// The bug book on the shipped game, driven by clicks through hit testing: pages of eighteen and their wrapping, caught
// kinds in colour with their details, the others as silhouettes that do nothing, the count of kinds caught, the way
// back, and a collection that cannot be read.
public class BookTests
{
    private sealed class Book : IDisposable
    {
        public GameHarness H { get; }

        public Book(string language = "English")
        {
            H = new GameHarness(new HarnessOptions
            {
                AssetRoot = TestGame.ShippedAssets,
                Language = language,
                ComponentAssemblies = [GameEntry.Assembly],
                Boot = GameEntry.Boot,
            });
            H.World.MakeCurrent();
            H.Prefs.SetInt("_keyTutorial", 3);
        }

        /// <summary>Stores a collection whose master is the first <paramref name="length"/> kinds of the table (all of
        /// it when null), the given ones caught, with the given bugs owned.</summary>
        public Book Collection(int? length = null, int[]? caught = null, params MyBugs[] owned)
        {
            H.World.MakeCurrent();
            var d = new dDataBeetle().MyLoad();
            if (length is { } n) d.Master.RemoveRange(n, d.Master.Count - n);
            foreach (var i in caught ?? []) d.Master[i].FLG = true;
            d.myBugs.AddRange(owned);
            DataMng.Save(typeof(dDataBeetle), d);
            return this;
        }

        public Book Open()
        {
            H.LoadScene("Book");
            H.Step(2);
            return this;
        }

        public List<BugInfo> Master { get { H.World.MakeCurrent(); return new dDataBeetle().MyLoad().Master; } }

        /// <summary>The slots shown, in page order.</summary>
        public List<SceneObject> Shown => [.. H.World.FindWithTag("selbtn")];

        public void Dispose() => H.Dispose();
    }

    [Theory]
    [InlineData(40, new[] { 18, 18, 4 })]
    [InlineData(36, new[] { 18, 18, 0 })]     // a length that is a multiple of 18 ends on an empty page
    [InlineData(5, new[] { 5 })]
    [InlineData(71, new[] { 18, 18, 18, 17 })] // the shipped table
    public void Pages_hold_eighteen_kinds_in_master_order_and_turn_round_at_both_ends(int length, int[] perPage)
    {
        using var b = new Book().Collection(length).Open();
        var master = b.Master;
        var pages = perPage.Length;
        for (var p = 0; p < pages; p++)
        {
            Assert.Equal($"{p + 1}/{pages}", b.H.TextOf("cnter"));
            var shown = b.Shown;
            Assert.Equal(perPage[p], shown.Count);
            for (var i = 0; i < shown.Count; i++)
                Assert.Equal("Face/" + master[p * 18 + i].IMG + "_shadow", shown[i].Child("face")!.GetComponent<Image>()!.sprite?.Path);
            b.H.Click("nextbtn");
        }
        Assert.Equal($"1/{pages}", b.H.TextOf("cnter"));
        b.H.Click("prevbtn");
        Assert.Equal($"{pages}/{pages}", b.H.TextOf("cnter"));
        Assert.Equal(perPage[^1], b.Shown.Count);
        b.H.Click("prevbtn");
        Assert.Equal($"{Math.Max(pages - 1, 1)}/{pages}", b.H.TextOf("cnter"));
    }

    [Theory]
    [InlineData("English")]
    [InlineData("Japanese")]
    public void A_caught_kind_opens_its_details_with_its_moving_picture_and_a_kind_never_caught_opens_nothing(string language)
    {
        using var b = new Book(language).Collection(caught: [0, 7]).Open();
        var master = b.Master;
        Assert.Equal(Color.White, b.H.ColorOf("selbtn#1/face"));
        Assert.Equal(new Color(0, 0, 0, 1), b.H.ColorOf("selbtn#2/face"));
        // A caught kind shows its portrait; one never caught the silhouette drawn without its rarity's glow.
        Assert.Equal("Face/" + master[0].IMG, b.H.SpriteOf("selbtn#1/face")?.Path);
        Assert.Equal("Face/" + master[1].IMG + "_shadow", b.H.SpriteOf("selbtn#2/face")?.Path);

        b.H.Click("selbtn#2");
        Assert.False(b.H.IsActive("Canvas/details"));
        // The first slot of the next page holds a kind never caught: the caught kind it showed before is forgotten.
        b.H.Click("nextbtn");
        Assert.Equal(new Color(0, 0, 0, 1), b.H.ColorOf("selbtn#1/face"));
        b.H.Click("selbtn#1");
        Assert.False(b.H.IsActive("Canvas/details"));
        b.H.Click("prevbtn");

        b.H.Click("selbtn#8");
        Assert.True(b.H.IsActive("Canvas/details"));
        var row = master[7];
        Assert.Equal(language == "English" ? row.TYPE_NAME_EN : row.TYPE_NAME, b.H.TextOf("Canvas/details/Image/name"));
        Assert.Equal(new string('★', int.Parse(row.RARE!, System.Globalization.CultureInfo.InvariantCulture)), b.H.TextOf("Canvas/details/Image/hosi"));
        Assert.Equal(ShippedMessages.Text("BTLDTL" + row.TYPE_ID, language), b.H.TextOf("Canvas/details/Image/detail"));
        Assert.Equal("Face/" + row.IMG, b.H.SpriteOf("Canvas/details/Image/face")?.Path);
        // The moving picture alternates between the kind's two frames.
        var seen = new HashSet<string?>();
        for (var i = 0; i < 40; i++)
        {
            b.H.Advance(0.1f);
            seen.Add(b.H.SpriteOf("Canvas/details/Image/mvimg")?.Path);
        }
        Assert.Equal(["btls/" + row.IMG + "_001", "btls/" + row.IMG + "_002"], seen.Order());

        // Another caught kind's slot, tapped past the open panel, shows that kind instead.
        b.H.Click("selbtn#1");
        Assert.Equal(language == "English" ? master[0].TYPE_NAME_EN : master[0].TYPE_NAME, b.H.TextOf("Canvas/details/Image/name"));
        b.H.Click("Canvas/details/closebtn");
        Assert.False(b.H.IsActive("Canvas/details"));
        Assert.Equal("Book", b.H.World.Scenes.ActiveSceneName);
    }

    [Fact]
    public void The_count_is_of_kinds_ever_caught_not_of_bugs_owned_and_the_book_writes_nothing()
    {
        // Three kinds caught though none of them is owned now; an owned kind never flagged does not count.
        using var b = new Book().Collection(40, [2, 20, 39], new MyBugs { keyIMG = "kabuto01", lvl = 1 });
        var before = b.H.Prefs.GetString("dDataBeetle");
        b.Open();
        Assert.Equal(ShippedMessages.Text("atumekazu", "English") + ": 3/40", b.H.TextOf("ssritu"));
        b.H.Click("nextbtn");
        b.H.Click("nextbtn");
        Assert.Equal(Color.White, b.H.ColorOf("selbtn#4/face"));   // row 39, the last kind, stays in colour
        b.H.Click("selbtn#4");
        b.H.Click("Canvas/details/closebtn");
        b.H.Click("backbtn");
        Assert.True(b.H.StepUntil(() => b.H.World.Scenes.ActiveSceneName == "SampleScene", 3f));
        Assert.Equal(before, b.H.Prefs.GetString("dDataBeetle"));
    }

    [Fact]
    public void Escape_closes_the_details_first_and_then_leaves_the_book()
    {
        using var b = new Book().Collection(caught: [0]).Open();
        b.H.Click("selbtn#1");
        Assert.True(BackKey.Press(b.H.World));
        b.H.Step();
        Assert.False(b.H.IsActive("Canvas/details"));
        Assert.Equal("Book", b.H.World.Scenes.ActiveSceneName);
        Assert.True(BackKey.Press(b.H.World));
        Assert.True(b.H.StepUntil(() => b.H.World.Scenes.ActiveSceneName == "SampleScene", 3f));
    }

    [Fact]
    public void Over_an_unreadable_collection_the_book_says_so_shows_every_kind_to_find_and_writes_nothing()
    {
        using var b = new Book();
        b.H.Prefs.SetString("dDataBeetle", "not a record");
        b.Open();
        Assert.Equal(ShippedMessages.Text("bookrecbad"), b.H.TextOf("_Alert/Button/altxt"));
        b.H.Click("_Alert/Button");
        Assert.Equal(ShippedMessages.Text("atumekazu", "English") + ": ?/71", b.H.TextOf("ssritu"));
        Assert.Equal("1/4", b.H.TextOf("cnter"));
        Assert.Equal(18, b.Shown.Count);
        Assert.All(b.Shown, s => Assert.Equal(new Color(0, 0, 0, 1), s.Child("face")!.GetComponent<Image>()!.color));
        b.H.Click("selbtn#1");
        Assert.False(b.H.IsActive("Canvas/details"));
        Assert.Equal("not a record", b.H.Prefs.GetString("dDataBeetle"));
        Assert.DoesNotContain(b.H.Log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void A_hand_edited_kind_with_no_pictures_no_description_and_no_number_of_stars_opens_plainly()
    {
        using var b = new Book();
        b.H.World.MakeCurrent();
        var d = new dDataBeetle().MyLoad();
        d.Master.Insert(0, new BugInfo { IMG = "nosuch", RARE = "lots", TYPE_ID = "999", TYPE_NAME = "?", TYPE_NAME_EN = "Nobody", FLG = true });
        DataMng.Save(typeof(dDataBeetle), d);
        b.Open();
        Assert.Equal("1/5", b.H.TextOf("cnter"));                  // 72 kinds: five pages, the last one empty
        b.H.Click("selbtn#1");
        Assert.True(b.H.IsActive("Canvas/details"));
        Assert.Equal("Nobody", b.H.TextOf("Canvas/details/Image/name"));
        Assert.Equal("", b.H.TextOf("Canvas/details/Image/hosi"));
        b.H.Advance(2f);                                            // the moving picture runs with no frames to show
        b.H.Click("Canvas/details/closebtn");
        Assert.False(b.H.IsActive("Canvas/details"));
        Assert.DoesNotContain(b.H.Log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void The_book_script_holds()
    {
        // The hub's book button, the pages and the details, and back, as tests/scripts/book.txt plays them.
        using var h = ShippedScript.Play("book.txt");
    }
}
