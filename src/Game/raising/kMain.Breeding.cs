using BeetleSummer.Engine;

namespace BeetleSummer.Game;

// The breeding list: two adults within their lifespan make a pair, and the lay button starts the egg show.
public sealed partial class kMain
{
    /// <summary>Opens the breeding list (or the full-nest notice), or closes it when it is open.</summary>
    public void hansyokuOpen()
    {
        selBugs = [];
        selBugsInf = [];
        audioSource?.PlayOneShot(audPuni);
        GO("Canvas", "youchu")!.SetActive(false);
        GO("Canvas", "LvlUpScrol")!.SetActive(false);
        var panel = GO("Canvas", "hansyoku")!;
        if (panel.ActiveSelf)
        {
            panel.SetActive(false);
            return;
        }
        panel.SetActive(true);
        var cards = _hanCards ??= new BugCards(this, GO("Contents")!);
        var beetles = Records.Beetles("the breeding list stays empty");
        GO(panel, ["umuBtn"])!.GetComponent<Button>()!.interactable = false;
        GO(panel, ["Message1"])!.SetActive(false);
        PairNote(null);
        if (beetles is not null && HutRules.NestFull(beetles.myBugs))
        {
            GO(panel, ["ScrollView"])!.SetActive(false);
            GO(panel, ["Message1"])!.SetActive(true);
            cards.Show([], null, null, FillBreed);
            return;
        }
        GO(panel, ["ScrollView"])!.SetActive(true);
        var listed = beetles is null ? null : Listed(adults: true);
        cards.Show(listed ?? [], null, null, FillBreed, b => selBugsInf.Contains(b));
    }

    private void FillBreed(SceneObject card, MyBugs bug, BugInfo row)
    {
        SetFace(card, "Face/" + bug.keyIMG);
        SetText(card, "prm", CardText(bug, row, withLevel: true));
        ShowStage(card, bug);
        var (s, bs) = HutRules.ListBars(bug, row);
        SetBars(card, s, bs);
        var why = Unusable(bug, row);
        var sel = GO(card, ["selButton"])!;
        var button = sel.GetComponent<Button>()!;
        if (why is not null)
        {
            button.interactable = false;
            if (why != "_jumyou") ShowWhy(card, why);
            if (why == "_jumyou")
            {
                GO(sel, ["selbtn"])!.SetActive(false);
                GO(sel, ["_jumyou"])!.SetActive(true);
            }
            return;
        }
        // A card that scrolls into view while a pair is chosen takes part only if it is one of the two.
        button.interactable = selBugsInf.Count < 2 || selBugsInf.Contains(bug);
    }

    /// <summary>A card in selection mode changed: keep the selection and let at most two cards be chosen.</summary>
    public void SelMybugs(SceneObject mb, bool flg, MyBugs myBugs)
    {
        if (flg)
        {
            if (!selBugsInf.Contains(myBugs))
            {
                selBugs.Add(mb);
                selBugsInf.Add(myBugs);
            }
        }
        else
        {
            // Cards are reused as the list scrolls: the bug, not the card object, says which entry goes.
            var at = selBugsInf.IndexOf(myBugs);
            if (at >= 0)
            {
                selBugs.RemoveAt(at);
                selBugsInf.RemoveAt(at);
            }
        }
        var umu = World.Find("hansyoku")?.Child("umuBtn")?.GetComponent<Button>();
        PairNote(null);
        foreach (var b in World.FindWithTag("selbtn"))
        {
            var card = b.Parent?.GetComponent<kSelBtn>();
            var button = b.GetComponent<Button>();
            if (button is not null) button.interactable = card?.myBugs is { } bug && CanPair(bug, card.bgInf);
        }
        if (umu is not null) umu.interactable = false;
        if (selBugsInf.Count < 2) return;
        foreach (var b in World.FindWithTag("selbtn"))
        {
            var card = b.Parent?.GetComponent<kSelBtn>();
            if (b.GetComponent<Button>() is { } button) button.interactable = card?.myBugs is { } bug && selBugsInf.Contains(bug);
        }
        if (PairWeights() is (0, 0))
        {
            // Neither parent gives an egg its kind: such a pair cannot lay, and the player is told why.
            PairNote("kpairnone");
            return;
        }
        if (umu is not null) umu.interactable = true;
    }

    // A card without its row (made by hand, not by the list) is judged by its bug alone.
    private bool CanPair(MyBugs bug, BugInfo? row) =>
        row is null ? !bug.traningFLg && !BattleRules.PastLifespan(bug) : Unusable(bug, row) is null;

    /// <summary>The weights of the chosen pair in the pool of egg kinds.</summary>
    private (int W1, int W2) PairWeights()
    {
        if (selBugsInf.Count != 2) return (0, 0);
        return (HutRules.Weight(RowOfSelected(selBugsInf[0])), HutRules.Weight(RowOfSelected(selBugsInf[1])));
    }

    private BugInfo? RowOfSelected(MyBugs bug)
    {
        if (_hanCards is null) return null;
        foreach (var (b, row) in _hanCards.Bugs)
            if (ReferenceEquals(b, bug)) return _madeUp.Contains(row) ? null : row;
        return null;
    }

    private void PairNote(string? code)
    {
        var note = GO("hansyoku")?.Child("pairnote");
        if (note is null) return;
        note.SetActive(code is not null);
        if (code is not null && note.GetComponent<Label>() is { } l) l.text = Msg(code, "");
    }

    /// <summary>The lay button: the pair goes into the egg show, which lays and saves about two seconds later.</summary>
    public void EggOpenStart()
    {
        if (_unreadable || selBugsInf.Count != 2) return;
        var (w1, w2) = PairWeights();
        if (w1 + w2 <= 0)
        {
            audioSource?.PlayOneShot(audBu);
            PairNote("kpairnone");
            return;
        }
        var panel = GO(["EggBkPanel", "EggPanel"])!;
        var show = panel.GetComponent<kEggOpen>()!;
        show.chars.Clear();
        show.parents = [selBugsInf[0], selBugsInf[1]];
        for (var i = 0; i < w1; i++) show.chars.Add(selBugsInf[0]);
        for (var i = 0; i < w2; i++) show.chars.Add(selBugsInf[1]);
        panel.SetActive(true);
        audioSource?.PlayOneShot(audPuni);
        GO("Canvas", "hansyoku")!.SetActive(false);
        foreach (var b in btns) b.SetActive(false);
        SetFace(GO(panel, ["char1"])!, "Face/" + selBugsInf[0].keyIMG);
        SetFace(GO(panel, ["char2"])!, "Face/" + selBugsInf[1].keyIMG);
    }

    /// <summary>Ends the show: the hut starts afresh, with the new eggs in the collection.</summary>
    public void EggOpenClose() => LoadScene("Koya");
}
