using BeetleSummer.Engine;
using BeetleSummer.Game;

namespace BeetleSummer.Game.Tests.Battle;

// The bug card's two modes: a card with a handler only calls it; one without toggles its selection for the hut.
public class CardTests
{
    private static (BattleWorld W, SceneObject Card, kSelBtn Sel) Card(string main)
    {
        var w = new BattleWorld();
        w.H.LoadScene(main);
        w.H.Step();
        var parent = w.H.Get("Canvas");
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
        using var _ = w;
        Assert.Equal(ShippedMessages.Text("SelBtn"), Label(card));
        var calls = new List<MyBugs>();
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
        Assert.Same(hut, sel.main);

        w.H.Click(card.Child("selButton")!);
        Assert.True(sel.SelMode);
        Assert.Equal("<color='red'>★" + ShippedMessages.Text("SelBtn") + "</color>", Label(card));
        Assert.Same(card, Assert.Single(hut.selBugs));
        Assert.Same(sel.myBugs, Assert.Single(hut.selBugsInf));

        w.H.Click(card.Child("selButton")!);
        Assert.False(sel.SelMode);
        Assert.Equal(ShippedMessages.Text("SelBtn"), Label(card));
        Assert.Empty(hut.selBugs);
    }
}
