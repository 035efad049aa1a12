using System.Globalization;
using System.Numerics;
using BeetleSummer.Engine;
using BeetleSummer.Game;

namespace BeetleSummer.Game.Tests.Battle;

// The battle map's fighter list over a big collection: only about a screenful of cards exist, every card in view
// shows its own bug (no value left from the bug it showed before) in list order after any scroll, and a card far
// down sends exactly its bug into the battle.
public class FighterListTests
{
    private static readonly string[] Keys = ["kabuto01", "kuwagata01", "kabuto02", "kuwagata02", "kabuto04"];

    /// <summary>5000 owned bugs, each with its own age (its place in the collection); every fifth an egg or a
    /// larva, every seventh past its lifespan; levels and kinds vary from one to the next.</summary>
    private static (BattleWorld W, List<MyBugs> Adults) Big()
    {
        var w = new BattleWorld();
        w.World.MakeCurrent();
        var d = new dDataBeetle().MyLoad();
        for (var i = 0; i < 5000; i++)
        {
            d.myBugs.Add(new MyBugs
            {
                keyIMG = Keys[i % Keys.Length], lvl = 1 + i % 9, nenrei = i * 48, idx = i + 1,
                tp = i % 5 == 3 ? 1 + i % 2 : 0, maxNenrei = i % 7 == 0 ? 0 : 99999,
            });
        }
        DataMng.Save(typeof(dDataBeetle), d);
        w.H.LoadScene("BattleMap");
        w.H.Step();
        w.H.Click("btlst1");
        w.H.Step();
        return (w, [.. d.myBugs.Where(b => b.tp == 0)]);
    }

    private static List<SceneObject> Cards(BattleWorld w) =>
        [.. w.H.Get("trgContents").Children.Where(c => c.Name == "charlbl" && c.ActiveInHierarchy)];

    /// <summary>The cards shown are consecutive bugs of the list, in order, covering the view, each showing its own bug.</summary>
    private static List<int> CheckCards(BattleWorld w, List<MyBugs> adults)
    {
        var master = new dDataBeetle().MyLoad();
        var view = w.H.Get("Canvas/btlsscrol/view").Rect!.CanvasRect;
        var cards = Cards(w);
        var places = new List<int>();
        foreach (var card in cards)
        {
            var shown = card.GetComponent<kSelBtn>()!.myBugs!;
            var place = adults.FindIndex(b => b.nenrei == shown.nenrei);
            places.Add(place);
            var bug = adults[place];
            var row = master.BugInf(bug.keyIMG)!;
            var text = card.Child("prm")!.GetComponent<Label>()!.text;
            Assert.Equal(new string('★', (int)Base.ic(row.RARE)) + "\n" + row.TYPE_NAME_EN + "\nAge: " + (bug.nenrei / 48).ToString(CultureInfo.InvariantCulture), text);
            var (p, b) = BattleRules.Preview(bug, row);
            Assert.Equal(new Vector2(p / 10f, 10), card.Child("pvar")!.Rect!.sizeDelta);
            Assert.Equal(new Vector2(b / 10f, 10), card.Child("pvarb")!.Rect!.sizeDelta);
            Assert.Equal("Face/" + bug.keyIMG, card.Child("face")!.GetComponent<Image>()!.sprite!.Path, ignoreCase: true);
            Assert.Equal(Base.Msg("SelBtn", ""), card.Child("selButton")!.Child("selbtn")!.GetComponent<Label>()!.text);
        }
        Assert.Equal(Enumerable.Range(places[0], places.Count), places);
        Assert.True(cards[0].Rect!.CanvasRect.YMax >= view.YMax - 6.5f, "the first card reaches the view's top");
        Assert.True(places[^1] == adults.Count - 1 || cards[^1].Rect!.CanvasRect.Y <= view.Y, "the cards reach the view's bottom");
        return places;
    }

    [Fact]
    public void Five_thousand_bugs_build_a_screenful_of_cards_that_follow_the_wheel_and_drag_to_the_end()
    {
        var (w, adults) = Big();
        using var _ = w;
        Assert.Equal(4000, adults.Count);
        var built = w.World.AllObjects(false).Count(o => o.Name == "charlbl");
        Assert.InRange(built, 4, 6);                   // the view holds about three and a half cards
        Assert.Equal(0, CheckCards(w, adults)[0]);

        var centre = ObjectPath.ScreenCentre(w.World, w.H.Get("Canvas/btlsscrol/view"));
        w.World.Input.Scroll(centre, -7);
        w.H.Step();
        var wheeled = CheckCards(w, adults)[0];
        Assert.InRange(wheeled, 1, 3);                 // seven notches of 60 are a little over two cards

        w.World.Input.Press(centre);
        w.World.Input.Move(centre - new Vector2(0, 250));
        w.World.Input.Release(centre - new Vector2(0, 250));
        w.H.Step();
        Assert.True(CheckCards(w, adults)[0] > wheeled, "the drag moved the list on");

        w.World.Input.Scroll(centre, -20000);
        w.H.Step();
        Assert.Equal(adults.Count - 1, CheckCards(w, adults)[^1]);
        Assert.Equal(built, w.World.AllObjects(false).Count(o => o.Name == "charlbl"));
    }

    [Fact]
    public void A_card_far_down_sends_its_own_bug_into_the_battle()
    {
        var (w, adults) = Big();
        using var _ = w;
        var list = w.H.Get("Canvas/btlsscrol/view").GetComponent<ScrollRect>()!;
        list.ScrollBy(new Vector2(0, 160 * 3210));
        w.H.Step();
        var places = CheckCards(w, adults);
        var card = Cards(w)[1];
        w.H.Click(card.Child("selButton")!);
        Assert.NotNull(bMain.mb);
        Assert.Equal(adults[places[1]].nenrei, bMain.mb!.nenrei);
        Assert.Equal(adults[places[1]].keyIMG, bMain.mb.keyIMG);
        Assert.InRange(places[1], 3205, 3215);
    }

    [Fact]
    public void Reopening_the_list_shows_the_collection_as_it_now_is()
    {
        using var w = new BattleWorld().Bug("kabuto01", lvl: 3).Bug("kabuto02").Bug("kuwagata01");
        w.H.LoadScene("BattleMap");
        w.H.Step();
        w.H.Click("btlst1");
        var before = Cards(w);
        w.H.Click("Canvas/btlsscrol/bkmmdn");
        // the second bug grows old and the third becomes an egg while the list is closed
        w.World.MakeCurrent();
        var d = new dDataBeetle().MyLoad();
        d.myBugs[1].nenrei = 9 * 48;
        d.myBugs[1].maxNenrei = 1;
        d.myBugs[2].tp = 1;
        DataMng.Save(typeof(dDataBeetle), d);
        w.H.Click("btlst1");
        var cards = Cards(w);
        Assert.Equal(2, cards.Count);
        Assert.All(cards, c => Assert.Contains(c, before));   // the same card objects, shown again
        Assert.EndsWith("Age: 9", cards[1].Child("prm")!.GetComponent<Label>()!.text);
        var (p, _) = BattleRules.Preview(d.myBugs[1], d.BugInf("kabuto02")!);
        Assert.Equal(p / 10f, cards[1].Child("pvar")!.Rect!.sizeDelta.X, 0.001f);
    }

    [Fact]
    public void A_collection_damaged_since_the_last_opening_shows_no_old_card_and_says_so()
    {
        using var w = new BattleWorld().Bug("kabuto01").Bug("kabuto02");
        w.H.LoadScene("BattleMap");
        w.H.Step();
        w.H.Click("btlst1");
        Assert.Equal(2, Cards(w).Count);
        w.H.Click("Canvas/btlsscrol/bkmmdn");
        w.H.Prefs.SetString("dDataBeetle", "not a record");
        w.H.Click("btlst1");
        w.H.Step();
        Assert.False(w.H.IsActive("Canvas/btlsscrol"));
        Assert.DoesNotContain(w.H.Get("Canvas").SelfAndDescendants(), o => o.Name == "charlbl" && o.ActiveSelf);
        Assert.StartsWith("Your saved bugs could not be read.", w.H.TextOf("_Alert/Button/altxt"));
        Assert.Equal("not a record", w.H.Prefs.GetString("dDataBeetle"));
    }
}
