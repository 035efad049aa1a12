/*
 * Turns the shipped scene and template files into plain trees that tests can search without a
 * running game. ShippedTrees.Load builds each file in a temporary harness and copies the objects
 * into Node records, keyed by scene or resource path. All and Types then flatten a file's trees
 * for the callers.
 */
using BeetleSummer.Engine;

namespace BeetleSummer.Game.Tests;

/// <summary>One object of a scene or template file as built from the file, before any controller runs.</summary>
internal sealed record Node(string Name, IReadOnlyList<string> Tags, IReadOnlyList<Component> Components, IReadOnlyList<Node> Children)
{
    /// <summary>
    /// Copies the lists down the whole subtree, but the components in them are the objects the
    /// harness built, so their field values can still be read.
    /// </summary>
    public static Node Of(SceneObject o) => new(o.Name, [.. o.Tags], [.. o.Components], [.. o.Children.Select(Of)]);

    public IEnumerable<Node> Self() => Children.SelectMany(c => c.Self()).Prepend(this);
}

/// <summary>The object trees of every shipped scene ("Scenes/NAME") and template (its resource path).</summary>
internal sealed class ShippedTrees
{
    public Dictionary<string, List<Node>> Files { get; } = [];

    public IEnumerable<string> Scenes => Files.Keys.Where(IsScene);

    public static bool IsScene(string file) => file.StartsWith("Scenes/", StringComparison.Ordinal);

    public static string SceneName(string file) => file["Scenes/".Length..];

    public static ShippedTrees Load(string root)
    {
        // The tests' own assembly is included so that scenes written by a test can carry
        // components such as ContractFixture.
        using var h = new GameHarness(new HarnessOptions
        {
            AssetRoot = root,
            ComponentAssemblies = [GameEntry.Assembly, typeof(ShippedTrees).Assembly],
            Boot = GameEntry.Boot,
        });
        var trees = new ShippedTrees();
        foreach (var scene in h.World.Assets.SceneNames().ToList())
        {
            h.LoadScene(scene); // built and attached; no frame runs, so no controller has started
            // Only roots are listed here, because Node.Of brings their children along.
            trees.Files["Scenes/" + scene] = [.. h.World.AllObjects(includeTemplates: false).Where(o => o.Parent is null).Select(Node.Of)];
        }
        foreach (var f in Directory.EnumerateFiles(root, "*.yaml", SearchOption.AllDirectories))
        {
            var rel = Path.GetRelativePath(root, f).Replace('\\', '/');
            if (IsScene(rel) || rel.EndsWith(".meta.yaml", StringComparison.Ordinal)) continue;
            // The key is the path without ".yaml", the form in which the code names a template; a
            // file that gives no template is left out.
            if (h.World.Assets.LoadTemplate(rel[..^5]) is { } t) trees.Files[rel[..^5]] = [Node.Of(t.Root)];
        }
        return trees;
    }

    /// <summary>
    /// An unknown file throws here, so callers take their keys from Files.
    /// </summary>
    public IEnumerable<Node> All(string file) => Files[file].SelectMany(r => r.Self());

    public IEnumerable<Type> Types(string file) => All(file).SelectMany(n => n.Components).Select(c => c.GetType()).Distinct();
}
