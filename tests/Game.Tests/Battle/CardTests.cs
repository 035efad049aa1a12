/*
 * Checks the charlbl card through its kSelBtn component. A click on selButton either passes the
 * card's bug to _OnClick or, when that is not set, flips SelMode and updates the selection lists
 * of the hut, a kMain. The first test borrows a shipped scene; the others build a small hut by
 * hand and step it before any card is made. The last one shows the cards through BugCards in a
 * virtual list, where card objects change bugs during a scroll and the selection has to be found
 * again by bug.
 */
using BeetleSummer.Engine;
using BeetleSummer.Game;

namespace BeetleSummer.Game.Tests.Battle;

// The bug card's two modes: a card with a handler only calls it; one without toggles its selection for the hut.
public class CardTests
{
    /// <summary>
    /// Loads the named scene and copies one bare card onto its canvas. The caller owns the returned
    /// world and has to dispose it.
    /// </summary>
    private static (BattleWorld W, SceneObject Card, kSelBtn Sel) Card(string main)
    {
        var w = new BattleWorld();
        w.H.LoadScene(main);
        w.H.Step();
        var parent = w.H.Get("Canvas");
        // Copy is a method of Base, so whichever controller sits on the scene's Main will do.
        var ctl = w.H.Get("Main").GetComponents<Base>().First();
        var card = ctl.Copy("Prefab/charlbl", parent);
        w.H.Step();
        return (w, card, card.GetComponent<kSelBtn>()!);
    }

    private static string Label(SceneObject card) => card.Child("selButton")!.Child("selbtn")!.GetComponent<Label>()!.text;

    [Fact]
    public void A_card_with_a_handler_calls_it_and_never_selects()
    {
        var (w, card, sel) = Card("BattleMap");
        // The world arrives inside a tuple, so this extra variable is what disposes it at the end
        // of the test.
        using var _ = w;
        Assert.Equal(ShippedMessages.Text("SelBtn"), Label(card));
        var calls = new List<MyBugs>();
        // No list has filled this card, so the test sets the bug and its master row by hand before
        // clicking.
        sel.myBugs = new MyBugs { keyIMG = "kabuto01" };
        sel.bgInf = new BugInfo();
        sel._OnClick = (b, _) => calls.Add(b);
        w.H.Click(card.Child("selButton")!);
        Assert.Same(sel.myBugs, Assert.Single(calls));
        Assert.False(sel.SelMode);
        Assert.Equal(ShippedMessages.Text("SelBtn"), Label(card));
        // no second handler: its buttons do nothing
        card.Child("lvlUPButton")!.SetActive(true);
        w.H.Click(card.Child("lvlUPButton")!);
        Assert.Single(calls);
    }

    [Fact]
    public void A_card_without_a_handler_toggles_its_selection_in_the_hut()
    {
        using var w = new BattleWorld();
        w.World.MakeCurrent();
        // The controller, its sound source, the camera and the canvas are all created before the
        // first step, so they exist when the hut's start code runs.
        var main = w.World.CreateObject("Main");
        var hut = main.AddComponent<kMain>();
        main.AddComponent<AudioSource>();
        var camera = w.World.CreateObject("Main Camera");
        camera.AddComponent<Camera>();
        var canvas = w.World.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        w.H.Step();
        var card = hut.Copy("Prefab/charlbl", canvas);
        w.H.Step();
        var sel = card.GetComponent<kSelBtn>()!;
        sel.myBugs = new MyBugs { keyIMG = "kabuto01" };
        // Nothing here assigns main: the card has found the hut by itself during the step.
        Assert.Same(hut, sel.main);

        w.H.Click(card.Child("selButton")!);
        Assert.True(sel.SelMode);
        Assert.Equal("<color='red'>★" + ShippedMessages.Text("SelBtn") + "</color>", Label(card));
        // The hut keeps two lists, one of card objects and one of bugs; a selection enters both.
        Assert.Same(card, Assert.Single(hut.selBugs));
        Assert.Same(sel.myBugs, Assert.Single(hut.selBugsInf));

        w.H.Click(card.Child("selButton")!);
        Assert.False(sel.SelMode);
        Assert.Equal(ShippedMessages.Text("SelBtn"), Label(card));
        Assert.Empty(hut.selBugs);
    }

    [Fact]
    public void A_selection_stays_with_its_bug_through_a_scroll_and_never_with_the_reused_card()
    {
        using var w = new BattleWorld();
        w.World.MakeCurrent();
        var main = w.World.CreateObject("Main");
        var hut = main.AddComponent<kMain>();
        main.AddComponent<AudioSource>();
        w.World.CreateObject("Main Camera").AddComponent<Camera>();
        var canvas = w.World.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var view = w.World.CreateObject("view", canvas);
        // At 160 to a card, a view 520 high shows a little over three, so most of the 30 bugs have
        // no card at any moment.
        view.AddComponent<RectTransform>().sizeDelta = new System.Numerics.Vector2(1070, 520);
        view.AddComponent<RectMask>();
        var content = w.World.CreateObject("Contents", view);
        var rt = content.AddComponent<RectTransform>();
        (rt.anchorMin, rt.anchorMax, rt.pivot, rt.sizeDelta) = (new(0.5f, 1), new(0.5f, 1), new(0.5f, 1), new(1040, 0));
        content.AddComponent<VirtualList>();
        var scroll = view.AddComponent<ScrollRect>();
        scroll.content = rt;
        w.H.Step();

        var row = new dDataBeetle().MyLoad().BugInf("kabuto01")!;
        // The bugs share one kind and row and differ in nenrei; the checks tell them apart by
        // reference.
        var bugs = Enumerable.Range(0, 30).Select(i => (new MyBugs { keyIMG = "kabuto01", nenrei = i }, row)).ToList();
        var cards = new BugCards(hut, content);
        // The last argument answers for each bug whether it is selected. It asks the hut's list of
        // bugs, since a card object may already stand for another one.
        cards.Show(bugs, null, null, (_, _, _) => { }, b => hut.selBugsInf.Contains(b));
        w.H.Step();
        var card = cards.CardAt(0)!;
        w.H.Click(card.Child("selButton")!);
        Assert.Same(bugs[0].Item1, Assert.Single(hut.selBugsInf));

        // 160 * 20 = 3200 moves the list twenty cards on, well past bug 0 but short of the end of
        // 30 cards.
        scroll.ScrollBy(new System.Numerics.Vector2(0, 160 * 20));
        w.H.Step();
        Assert.Null(cards.CardAt(0));
        var reused = card.GetComponent<kSelBtn>()!;
        // The clicked object is still in use, now for another bug, and must show no trace of the
        // old selection.
        Assert.True(card.ActiveSelf);
        Assert.NotSame(bugs[0].Item1, reused.myBugs);
        Assert.False(reused.SelMode);
        Assert.Equal(Base.Msg("SelBtn", ""), Label(card));

        scroll.ScrollBy(new System.Numerics.Vector2(0, -160 * 20));
        w.H.Step();
        // The card is looked up anew because bug 0 may come back on a different object than the
        // one clicked.
        var back = cards.CardAt(0)!;
        Assert.True(back.GetComponent<kSelBtn>()!.SelMode);
        Assert.Equal("<color='red'>★" + Base.Msg("SelBtn", "") + "</color>", Label(back));
    }
}
