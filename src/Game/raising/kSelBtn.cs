using BeetleSummer.Engine;

namespace BeetleSummer.Game;

/// <summary>
/// The bug card of every list of owned bugs ("Prefab/charlbl"). It holds its bug and master row and turns a press
/// of its selection button into a call of the handler the list screen gave it; a card without that handler is in
/// selection mode and toggles a red star, reporting each change to the hut (the breeding list picks a pair so).
/// </summary>
public sealed class kSelBtn : Base
{
    public delegate void OnClick(MyBugs myBugs, BugInfo bgInf);

    public delegate void OnClick2(MyBugs myBugs, BugInfo bgInf, SceneObject g);

    [NotData] public MyBugs? myBugs;
    [NotData] public BugInfo? bgInf;
    [NotData] public kMain? main;
    [NotData] public bool SelMode;
    [NotData] public OnClick? _OnClick;
    [NotData] public OnClick2? _OnClick2;

    public override void Start2()
    {
        main = GO("Main")?.GetComponent<kMain>();
        SetLabel(Msg("SelBtn", ""));
    }

    public override void Update2() { }

    /// <summary>The selection button.</summary>
    public void SelClick()
    {
        if (_OnClick is not null)
        {
            _OnClick(myBugs!, bgInf!);
            return;
        }
        if (main is null)
        {
            // Only the hut takes selections; elsewhere a card without a handler has nothing to report to.
            Debug.LogWarning("kSelBtn: a card without a handler outside the hut");
            return;
        }
        main.audioSource?.PlayOneShot(main.audPuni);
        SelMode = !SelMode;
        main.SelMybugs(Owner, SelMode, myBugs!);
        ShowSelection();
    }

    /// <summary>A list hands this card another bug: its row and selection are set, the label follows.</summary>
    public void Bind(MyBugs bug, BugInfo row, bool selected)
    {
        myBugs = bug;
        bgInf = row;
        SelMode = selected;
        ShowSelection();
    }

    private void ShowSelection() => SetLabel(SelMode ? "<color='red'>★" + Msg("SelBtn", "") + "</color>" : Msg("SelBtn", ""));

    /// <summary>The second button (level up in the hut, sale in the shop).</summary>
    public void SelClick2() => _OnClick2?.Invoke(myBugs!, bgInf!, Owner);

    private void SetLabel(string text)
    {
        var label = GO(Owner, ["selButton", "selbtn"])?.GetComponent<Label>();
        if (label is not null) label.text = text;
    }
}
