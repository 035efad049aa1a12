using BeetleSummer.Engine;

namespace BeetleSummer.Game;

/// <summary>
/// The hut. So far it holds the pair selection of its breeding list, which the bug cards report to; the hut's
/// lists and the egg show join it here.
/// </summary>
public sealed partial class kMain : Base
{
    /// <summary>The selected cards and their bugs, in the same order.</summary>
    [NotData] public List<SceneObject> selBugs = [];
    [NotData] public List<MyBugs> selBugsInf = [];

    public override void Start2() { }

    public override void Update2() { }

    /// <summary>A card in selection mode changed: keep the selection and let at most two cards be chosen.</summary>
    public void SelMybugs(SceneObject mb, bool flg, MyBugs myBugs)
    {
        if (flg)
        {
            selBugs.Add(mb);
            selBugsInf.Add(myBugs);
        }
        else
        {
            selBugs.Remove(mb);
            selBugsInf.Remove(myBugs);
        }
        var umu = World.Find("hansyoku")?.Child("umuBtn")?.GetComponent<Button>();
        foreach (var b in World.FindWithTag("selbtn"))
        {
            var card = b.Parent?.GetComponent<kSelBtn>();
            var button = b.GetComponent<Button>();
            if (button is not null) button.interactable = card?.myBugs is not { } bug || !BattleRules.PastLifespan(bug);
        }
        if (umu is not null) umu.interactable = false;
        if (selBugs.Count < 2) return;
        foreach (var b in World.FindWithTag("selbtn"))
        {
            if (b.GetComponent<Button>() is { } button) button.interactable = false;
        }
        foreach (var card in selBugs)
        {
            if (card.Child("selButton")?.GetComponent<Button>() is { } button) button.interactable = true;
        }
        if (umu is not null) umu.interactable = true;
    }
}
