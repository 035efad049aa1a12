/*
 * Checks how SceneGate opens or closes a button according to whether the scene it names exists.
 * Two tests boot the shipped hub through Hub and read the gates found there, one comparing their
 * state with StringContractTests.NotBuiltYet, the other comparing their scene names with what the
 * hub's compiled code loads. The last test needs no shipped data: it writes a small menu with one
 * button to an existing scene and one to a missing scene, and clicks both.
 */
using BeetleSummer.Engine;

namespace BeetleSummer.Game.Tests;

// A button to a screen that is still to come looks disabled, says so in the player's language and never asks for
// the missing scene; once the scene ships the same button works with no change to its data.
public class ScreensToComeTests
{
    private static GameHarness Hub(string language)
    {
        var h = new GameHarness(new HarnessOptions
        {
            AssetRoot = TestGame.ShippedAssets,
            Language = language,
            ComponentAssemblies = [GameEntry.Assembly],
            Boot = GameEntry.Boot,
        });
        h.Prefs.SetInt("_keyTutorial", 3);
        h.LoadScene("SampleScene");
        // One frame has to run before the gates are read, since loading a scene starts no
        // controller.
        h.Step();
        return h;
    }

    [Theory]
    [InlineData("English")]
    [InlineData("Japanese")]
    public void The_hub_buttons_to_screens_still_to_come_are_dimmed_say_so_and_load_nothing(string language)
    {
        using var h = Hub(language);
        // A gate stays on its button after the scene ships: it is open then, and the button works.
        var all = h.World.AllComponents<SceneGate>().ToList();
        foreach (var open in all.Where(g => g.Open)) Assert.True(open.Owner.GetComponent<Button>()!.interactable, open.scene);
        // ToDictionary throws if two closed gates name the same scene, so each missing scene may
        // have one closed button in the hub.
        var gates = all.Where(g => !g.Open).ToDictionary(g => g.scene);
        // Both sides are sorted, so this compares sets. While NotBuiltYet is empty it demands that
        // no active gate is closed, and the loop below has nothing to visit.
        Assert.Equal(StringContractTests.NotBuiltYet.Keys.Order(), gates.Keys.Order());
        foreach (var (scene, gate) in gates)
        {
            var button = gate.Owner.GetComponent<Button>()!;
            Assert.False(button.interactable, scene);
            Assert.True(gate.badge!.ActiveSelf, scene);
            Assert.Equal(ShippedMessages.Text("_hubsoon", language), gate.badge.Child("_hubsoon")!.GetComponent<Label>()!.text);
            // The first child holds the icon, which must be dimmed, while the badge checked next
            // must keep its full red channel and stay readable.
            Assert.True(gate.Owner.Children[0].GetComponent<Image>()!.color.r < 0.7f, scene + " keeps its bright icon");
            Assert.Equal(1f, gate.badge.GetComponent<Image>()!.color.r);

            h.Click(gate.Owner);
            h.Advance(1f);
            Assert.Equal("SampleScene", h.World.Scenes.ActiveSceneName);
        }
        // An unchanged scene name would also result from a load that was tried and failed, so the
        // log must show neither a warning nor a load message.
        Assert.DoesNotContain(h.Log.Lines, l => l.Level >= LogLevel.Warning || l.Message.StartsWith("Loading scene", StringComparison.Ordinal));
    }

    [Fact]
    public void Each_gate_guards_the_scene_its_button_loads()
    {
        // The scene a gate names must be the one the hub's code loads from the gate's button, so the badge goes
        // away on the day that scene ships.
        var loads = CodeStrings.Of(GameEntry.Assembly).Uses.Where(u => u.Kind == Kind.Scene && u.Owner == typeof(wMain))
            .ToLookup(u => u.Caller.Name, u => u.Value);
        using var h = Hub("English");
        foreach (var gate in h.World.AllComponents<SceneGate>(activeOnly: false))
        {
            var bound = gate.Owner.GetComponent<Button>()!.onClick.Select(b => b.Method).ToList();
            Assert.Contains(gate.scene, bound.SelectMany(m => loads[m]));
        }
    }

    [Fact]
    public void A_gate_opens_by_itself_once_its_scene_ships()
    {
        using var g = new TestGame();
        const string Gated = """
              - name: NAME
                rect: { anchor: [0.5, 0.5], size: [200, 100] }
                position: [X, 0]
                components:
                  - { type: SceneGate, scene: SCENE, badge: Canvas/NAME/soon }
                  - { type: Simple, goScene: SCENE }
                  - { type: Image }
                  - type: Button
                    onClick:
                      - { target: Canvas/NAME, component: Simple, method: GoScene }
                children:
                  - name: soon
                    active: false
                    components:
                      - { type: Image, raycastTarget: false }
            """;
        // X is replaced last and everywhere, so neither the name nor the scene may contain a
        // capital X.
        string Button(string name, string scene, int x) => Gated.Replace("NAME", name).Replace("SCENE", scene).Replace("X", x.ToString(System.Globalization.CultureInfo.InvariantCulture));
        g.Scene("Menu", "  - name: Canvas\n    components:\n      - { type: Canvas }\n    children:\n" +
            string.Join("\n", (Button("toshop", "Shop", -300) + "\n" + Button("tohut", "Hut", 300)).Split('\n').Select(l => "    " + l)));
        // Shop gets a file and Hut gets none; that is the one difference the two gates can react
        // to.
        g.Scene("Shop", "");
        g.H.LoadScene("Menu");
        g.H.Step();

        Assert.False(g.H.IsActive("toshop/soon"));
        Assert.True(g.H.IsActive("tohut/soon"));
        Assert.Equal(Color.White, g.H.ColorOf("toshop"));
        Assert.NotEqual(Color.White, g.H.ColorOf("tohut"));

        // The closed button is clicked first, because the click on the open one leaves the menu.
        g.H.Click("tohut");
        g.H.Advance(1f);
        Assert.Equal("Menu", g.World.Scenes.ActiveSceneName);
        g.H.Click("toshop");
        g.H.Advance(1f);
        Assert.Equal("Shop", g.World.Scenes.ActiveSceneName);
    }
}
