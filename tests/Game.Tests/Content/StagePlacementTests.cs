/*
 * Checks the battle map's stage buttons in two ways: what their clicks pass, and where they stand.
 * Problems walks a world's objects and returns one sentence per mistake instead of asserting, so
 * the shipped map can be held to an empty list and a deliberately broken map to an exact one. The
 * position test reads the pad coordinates from the art tool's README through Pads and compares
 * them with the buttons' canvas rectangles.
 */
using System.Globalization;
using BeetleSummer.Engine;

namespace BeetleSummer.Game.Tests;

// Each stage button of the battle map passes its own number to the map's btlStart: stage n is "btlst" + n, every
// stage from 1 to the last is placed once, and no two share a spot.
public class StagePlacementTests
{
    internal static List<string> Problems(World world, int stages)
    {
        var problems = new List<string>();
        // Holds the first button found for each valid stage number; later ones are reported
        // against it.
        var placed = new Dictionary<int, SceneObject>();
        var buttons = new List<SceneObject>();
        var all = world.AllObjects(includeTemplates: false).ToList();
        foreach (var o in all)
        {
            // An object without a Button gets an empty list and is treated like a button that
            // starts nothing.
            var starts = o.GetComponent<Button>()?.onClick.Where(b => b.Method == nameof(bMap.btlStart)).ToList() ?? [];
            // The rest of the name must be a whole number, so "btlst7" counts as a stage button
            // and "btlstage" does not.
            var named = o.Name.StartsWith("btlst", StringComparison.Ordinal) && int.TryParse(o.Name[5..], out _);
            if (starts.Count == 0)
            {
                if (named) problems.Add($"\"{o.Name}\" starts no stage");
                continue;
            }
            buttons.Add(o);
            if (starts.Count > 1) problems.Add($"\"{o.Name}\" starts {starts.Count} stages");
            foreach (var b in starts)
            {
                if (b.Target is not bMap) problems.Add($"\"{o.Name}\" calls btlStart on {b.Target?.GetType().Name ?? "nothing"}, not the map");
                // Without a whole number the remaining checks have nothing to compare, so only
                // this binding is skipped and the object's other checks go on.
                if (b.Arg is not int n) { problems.Add($"\"{o.Name}\" passes no stage number"); continue; }
                if (o.Name != "btlst" + n) problems.Add($"\"{o.Name}\" passes {n}");
                // A number outside the range is never stored, so it cannot hide a gap. TryAdd
                // keeps the first button, which lets the message name both.
                if (n < 1 || n > stages) problems.Add($"\"{o.Name}\" passes {n}, outside 1..{stages}");
                else if (!placed.TryAdd(n, o)) problems.Add($"stage {n} is passed by \"{placed[n].Name}\" and \"{o.Name}\"");
            }
            if (o.Child("v") is null) problems.Add($"\"{o.Name}\" has no number \"v\" (not a placement of the stage button)");
        }
        problems.AddRange(Enumerable.Range(1, stages).Where(n => !placed.ContainsKey(n)).Select(n => $"no button starts stage {n}"));
        // Positions are compared exactly and relative to each parent, so buttons a fraction of a
        // pixel apart are not reported.
        problems.AddRange(buttons.GroupBy(o => o.LocalPosition).Where(g => g.Count() > 1)
            .Select(g => $"{string.Join(" and ", g.Select(o => $"\"{o.Name}\""))} sit on the same spot"));
        return problems;
    }

    [Fact]
    public void The_battle_map_places_each_stage_once_passing_its_own_number()
    {
        using var h = new GameHarness(new HarnessOptions
        {
            AssetRoot = TestGame.ShippedAssets,
            ComponentAssemblies = [GameEntry.Assembly],
            Boot = GameEntry.Boot,
        });
        h.LoadScene("BattleMap");
        Assert.Empty(Problems(h.World, BattleRules.StageCount));
        // Problems takes its range from this same constant, so without the fixed number a stage
        // dropped from both the map and the constant would go unnoticed.
        Assert.Equal(17, BattleRules.StageCount);
    }

    /// <summary>The stone pads the map's picture draws, in design pixels from the top-left, as the art tool lists them.</summary>
    internal static List<(float X, float Y)> Pads()
    {
        var readme = File.ReadAllText(Path.Combine(TestGame.ShippedAssets, "..", "..", "..", "tools", "ArtGen", "README.md"));
        // Single throws when the line is missing or appears twice, so a reworded README fails the
        // test instead of giving no pads.
        var line = readme.Split('\n').Single(l => l.StartsWith("- `Sprites/bg_battlemap`: stone pads", StringComparison.Ordinal));
        // Matches only whole numbers written as "(x, y)" with one space. The order of the pairs
        // matters: the first pad belongs to stage 1.
        return [.. System.Text.RegularExpressions.Regex.Matches(line, @"\((\d+), (\d+)\)")
            .Select(m => (float.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), float.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture)))];
    }

    // A stage button stands 26 pixels above the centre of its pad in the map's picture; a button moved without its
    // pad floats over the path or leaves the pad empty.
    [Fact]
    public void Each_stage_stands_on_its_pad_of_the_maps_picture()
    {
        using var h = new GameHarness(new HarnessOptions
        {
            AssetRoot = TestGame.ShippedAssets,
            ComponentAssemblies = [GameEntry.Assembly],
            Boot = GameEntry.Boot,
        });
        h.LoadScene("BattleMap");
        var pads = Pads();
        // Must hold before the loop, which takes pad n - 1 for stage n.
        Assert.Equal(BattleRules.StageCount, pads.Count);
        var off = new List<string>();
        for (var n = 1; n <= pads.Count; n++)
        {
            var stage = ObjectPath.FindAll(h.World, "btlst" + n.ToString(CultureInfo.InvariantCulture), activeOnly: false).Single();
            var at = stage.Rect!.CanvasRect.Center;
            // The README measures y from the top and the canvas from the bottom of a 720 pixel
            // view. A pad at y 500 puts its button at 720 - 500 + 26 = 246; the message below
            // turns that back into 474.
            var (x, y) = (pads[n - 1].X, 720 - pads[n - 1].Y + 26);
            if (MathF.Abs(at.X - x) > 1 || MathF.Abs(at.Y - y) > 1) off.Add($"btlst{n} at ({at.X:0}, {720 - at.Y:0}) over its pad at ({pads[n - 1].X:0}, {pads[n - 1].Y:0})");
        }
        Assert.True(off.Count == 0, string.Join("; ", off));
    }

    [Fact]
    public void A_placement_with_another_stages_number_a_double_and_a_gap_are_each_named()
    {
        using var g = new TestGame();
        // With two dollar signs only double braces are filled in, so the single braces of the YAML
        // stay as they are.
        static string Stage(string name, int arg, int x) => $$"""
              - template: Prefab/btlstage
                name: {{name}}
                position: [{{x}}, 0]
                components:
                  - type: Button
                    onClick:
                      - { target: Main, component: bMap, method: btlStart, arg: {{arg}} }
            """;
        // The shipped template is used so that the placements have their "v" child and that rule
        // adds no message.
        g.Write("Prefab/btlstage.yaml", File.ReadAllText(Path.Combine(TestGame.ShippedAssets, "Prefab", "btlstage.yaml")));
        g.Png("Sprites/stage.png", 4, 4).Png("Sprites/hand.png", 4, 4);
        g.Scene("Map", """
              - name: Main
                components:
                  - { type: bMap }
              - name: Canvas
                components:
                  - { type: Canvas }
                children:
            """ + "\n" + string.Join("\n", new[] { Stage("btlst1", 1, 0), Stage("btlst2", 3, 100), Stage("btlst3", 3, 100) }
                .SelectMany(s => s.Split('\n')).Select(l => "    " + l)));
        g.H.LoadScene("Map");
        // The button btlst2 passes 3 and so takes stage 3 first: its name does not fit, stage 2
        // stays empty, and btlst3 becomes the double. Both stand at x 100. The expected texts are
        // in ordinal order, as the result is sorted.
        Assert.Equal(
            ["\"btlst2\" and \"btlst3\" sit on the same spot", "\"btlst2\" passes 3", "no button starts stage 2",
             "stage 3 is passed by \"btlst2\" and \"btlst3\""],
            Problems(g.World, 3).Order(StringComparer.Ordinal));
    }
}
