using BeetleSummer.Engine;

namespace BeetleSummer.Engine.Tests;

// Paths as scripts write them, "#N" above all: a list of cards that look alike must give the N-th card, never a
// later one that happens to have the rest of the path, and never an inactive one.
public class ObjectPathTests
{
    // Four cards under "trgContents": the second is inactive, the fourth has no button; "hand" shows on cards 3 and 4.
    // A card outside the list comes first in the tree, so counting anywhere differs from counting in the list.
    private static TestWorld Make() => new(("Scenes/S.yaml", """
        objects:
          - name: charlbl
            children:
              - { name: selButton, components: [ { type: Label, text: "loose" } ] }
          - name: trgContents
            children:
              - name: charlbl
                children:
                  - { name: selButton, components: [ { type: Label, text: "card1" } ] }
              - name: charlbl
                active: false
                children:
                  - { name: selButton, components: [ { type: Label, text: "card2-hidden" } ] }
              - name: charlbl
                children:
                  - { name: selButton, components: [ { type: Label, text: "card3" } ] }
                  - { name: hand }
              - name: charlbl
                children:
                  - { name: hand }
                  - { name: label, components: [ { type: Label, text: "card4" } ] }
        """));

    public static TheoryData<string, string?> Paths => new()
    {
        { "trgContents/charlbl/selButton", "card1" },
        { "trgContents/charlbl#1/selButton", "card1" },
        // The inactive card is not counted: the second active card is the third in the list.
        { "trgContents/charlbl#2/selButton", "card3" },
        // The third active card has no button: no match, rather than the button of another card.
        { "trgContents/charlbl#3/selButton", null },
        { "trgContents/charlbl#3/label", "card4" },
        { "trgContents/charlbl#4/selButton", null },
        // The first name counts in the order of the whole tree.
        { "charlbl#1/selButton", "loose" },
        { "charlbl#2/selButton", "card1" },
        // With a child filter, only the matches that pass it are counted.
        { "charlbl[hand]#1/selButton", "card3" },
        { "charlbl[hand]#2/label", "card4" },
        { "trgContents#2/charlbl", null },
    };

    [Theory]
    [MemberData(nameof(Paths))]
    public void The_count_after_a_name_picks_that_active_match_among_the_children_of_the_one_before(string path, string? text)
    {
        using var t = Make();
        t.Harness.LoadScene("S");
        Assert.Equal(text, ObjectPath.FindActive(t.World, path)?.GetComponent<Label>()?.text);
    }

    [Fact]
    public void Looking_among_inactive_objects_counts_them_too()
    {
        using var t = Make();
        t.Harness.LoadScene("S");
        var second = Assert.Single(ObjectPath.FindAll(t.World, "trgContents/charlbl#2/selButton", activeOnly: false));
        Assert.Equal("card2-hidden", second.GetComponent<Label>()!.text);
    }

    [Theory]
    [InlineData("charlbl#0")]
    [InlineData("charlbl#-1")]
    [InlineData("trgContents/charlbl#two/selButton")]
    [InlineData("charlbl#")]
    public void A_count_that_is_not_a_whole_number_from_one_is_refused_by_name(string path)
    {
        using var t = Make();
        t.Harness.LoadScene("S");
        var e = Assert.Throws<FormatException>(() => ObjectPath.FindActive(t.World, path));
        Assert.Contains("counts the matches from 1", e.Message);
    }
}
