using BeetleSummer.Engine;

namespace BeetleSummer.Game;

/// <summary>
/// A list of owned bugs shown as bug cards ("Prefab/charlbl") in a scroll list whose content carries a
/// <see cref="VirtualList"/>: only the cards in view exist, each reused for the next bug that scrolls in, so a
/// collection of thousands opens as fast as one of five. The screen gives the bugs in list order, the handlers of
/// the card's two buttons (its <c>_ovSelBtn</c>) and a fill that writes one card for one bug; a card is put back as
/// the template built it, with the bug, its row, the handlers and a fresh selection set, before each fill.
/// </summary>
public sealed class BugCards
{
    /// <summary>Writes one card (its face, text, bars and buttons) for one bug.</summary>
    public delegate void Fill(SceneObject card, MyBugs bug, BugInfo row);

    public const string CardPath = "Prefab/charlbl";

    private readonly Base _screen;
    private readonly VirtualList _list;
    private readonly Func<SceneObject> _create;
    private readonly Action<int, SceneObject> _bind;
    private IReadOnlyList<(MyBugs Bug, BugInfo Row)> _bugs = [];
    private kSelBtn.OnClick? _onClick;
    private kSelBtn.OnClick2? _onClick2;
    private Fill? _fill;
    private Func<MyBugs, bool>? _selected;

    /// <param name="screen">The screen's controller: it clones the cards (with its template cache and texts).</param>
    /// <param name="contents">The scroll list's content, carrying a <see cref="VirtualList"/>.</param>
    public BugCards(Base screen, SceneObject contents)
    {
        _screen = screen;
        _list = contents.GetComponent<VirtualList>()
                ?? throw new InvalidOperationException($"the list \"{contents.Name}\" has no VirtualList for its cards");
        _create = () => _screen.Copy(CardPath, _list.Owner);
        _bind = Bind;
    }

    /// <summary>The bugs shown, in list order.</summary>
    public IReadOnlyList<(MyBugs Bug, BugInfo Row)> Bugs => _bugs;

    public VirtualList List => _list;

    /// <summary>
    /// Shows <paramref name="bugs"/> in order. A card's selection button calls <paramref name="onClick"/> (none: the
    /// card selects itself for the hut, shown selected when <paramref name="selected"/> says its bug is), its second
    /// button <paramref name="onClick2"/>; <paramref name="fill"/> writes each card as it comes into view.
    /// </summary>
    public void Show(IReadOnlyList<(MyBugs Bug, BugInfo Row)> bugs, kSelBtn.OnClick? onClick, kSelBtn.OnClick2? onClick2,
        Fill fill, Func<MyBugs, bool>? selected = null)
    {
        _bugs = bugs;
        _onClick = onClick;
        _onClick2 = onClick2;
        _fill = fill;
        _selected = selected;
        _list.Show(bugs.Count, _create, _bind);
    }

    /// <summary>The card showing the bug at <paramref name="position"/> in the list, or null while it is out of view.</summary>
    public SceneObject? CardAt(int position) => _list.ItemAt(position);

    private void Bind(int position, SceneObject card)
    {
        var (bug, row) = _bugs[position];
        var sel = card.GetComponent<kSelBtn>() ?? throw new InvalidOperationException($"\"{CardPath}\" has no kSelBtn");
        sel._OnClick = _onClick;
        sel._OnClick2 = _onClick2;
        sel.Bind(bug, row, _selected?.Invoke(bug) ?? false);
        _fill!(card, bug, row);
        // Every list shows its bugs' rarity the same way, whatever the screen writes on the card.
        RarityFrame.Apply(_screen, card, row);
    }
}
