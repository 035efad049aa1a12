/*
 * Damages copies of the shipped asset files and checks how the engine takes them. The test copies
 * the assets to a temporary folder; each round then picks one YAML file, applies one to three
 * calls of Mutate, and loads the result through Load in a new game. A round counts as loaded, as
 * refused with an AssetException, or as escaped, and an escape fails the test at the end. The
 * file's text is put back after each round, so only one file is damaged at a time.
 */
using System.Diagnostics;
using BeetleSummer.Engine;

namespace BeetleSummer.Game.Tests;

// Hand-edited and damaged game files: seeded mutations of every shipped scene, template and sprite sidecar either
// load or fail as an asset error with file and line; nothing else escapes, and the frames after a load go on.
public class FileFuzzTests
{
    private const int Rounds = 300;

    /// <summary>
    /// Pieces of YAML syntax and awkward characters that Mutate inserts at a random place, even
    /// inside a word. "&amp;a [*a]" is a list that refers to itself.
    /// </summary>
    private static readonly string[] Tokens =
    [
        "[", "]", "{", "}", ":", ": ", "- ", ",", "#", "'", "\"", "|", ">", "\t", "\n", "? ", "&a ", "*a", "&a [*a]",
        "!!int ", "---\n", "...\n", "%YAML 1.1\n", "\0", "\u00e9", "\r",
    ];

    /// <summary>
    /// Replacements for the value after a key: blanks, wrong types, numbers too large for an int
    /// (999999999999) or a float (1e40), and names of objects and assets.
    /// </summary>
    private static readonly string[] Values =
    [
        "", "~", "null", "-1", "0", "1e40", ".nan", "-.inf", "999999999999", "true", "/", ".", "//", "[]", "{}", "[1, 2]",
        "Canvas", "Main", "Button", "Image", "_Alert", "Prefab/Com/_Alert", "Scenes/Title", "Sprites/none", "Sprites/gloni#gloni_0",
        "Audio/monyu", "\"#FF00\"", "'3'", "*a", "&a x",
    ];

    [Fact]
    public void Mutated_shipped_files_load_or_fail_as_asset_errors_and_nothing_else_escapes()
    {
        var root = Directory.CreateTempSubdirectory("beetle-fuzz-").FullName;
        try
        {
            // Scenes, templates and sidecars in turn, so the few scenes get as many rounds as the many sidecars.
            var kinds = CopyShipped(root).GroupBy(Kind).OrderBy(g => g.Key, StringComparer.Ordinal).Select(g => g.ToList()).ToList();
            Assert.Equal(3, kinds.Count);
            // The fixed seed and the sorted file list give the same rounds on each run over the
            // same assets, so a reported round can be repeated.
            var random = new Random(20261225);
            var (loaded, refused) = (0, 0);
            // Collected instead of thrown, so one run reports all the failing rounds together.
            var escaped = new List<string>();
            var clock = Stopwatch.StartNew();
            for (var round = 0; round < Rounds; round++)
            {
                var files = kinds[round % kinds.Count];
                var rel = files[random.Next(files.Count)];
                var original = File.ReadAllText(Path.Combine(root, rel));
                var mutated = original;
                var steps = new List<string>();
                // Each mutation works on the result of the one before, and steps records them for
                // the failure message.
                for (var n = random.Next(1, 4); n > 0; n--) mutated = Mutate(mutated, random, steps);
                File.WriteAllText(Path.Combine(root, rel), mutated);
                try
                {
                    Load(root, rel);
                    loaded++;
                }
                catch (AssetException e)
                {
                    refused++;
                    // A refusal also counts as an escape when its line is negative or its message
                    // does not begin with the file.
                    if (e.Line < 0 || !e.Message.StartsWith(e.File, StringComparison.Ordinal)) escaped.Add($"round {round}, {rel}: a message without its file: {e.Message}");
                }
                catch (Exception e)
                {
                    escaped.Add($"round {round}, {rel} ({string.Join("; ", steps)}): {e.GetType().Name}: {e.Message}");
                }
                finally
                {
                    // Runs after a failed load too; otherwise damage would pile up and later
                    // rounds would fail because of an earlier file.
                    File.WriteAllText(Path.Combine(root, rel), original);
                }
            }
            Assert.True(escaped.Count == 0, string.Join("\n", escaped));
            // Both sides were reached: mutations that still load, and mutations refused.
            Assert.InRange(loaded, Rounds / 10, Rounds);
            Assert.InRange(refused, Rounds / 10, Rounds);
            // The clock starts after the copying, so the limit covers the rounds alone, about a
            // fifth of a second for each.
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(60), $"{Rounds} rounds took {clock.Elapsed}");
        }
        finally
        {
            // A folder that cannot be deleted must not replace the test's own result with an
            // IOException.
            try { Directory.Delete(root, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// The sidecar ending is tested first, so it decides the kind whatever folder the file is in.
    /// </summary>
    private static string Kind(string rel) =>
        rel.EndsWith(".meta.yaml", StringComparison.Ordinal) ? "sidecar" : rel.StartsWith("Scenes/", StringComparison.Ordinal) ? "scene" : "template";

    /// <summary>Loads what a file is, in a new game over <paramref name="root"/>, and runs a few frames.</summary>
    private static void Load(string root, string rel)
    {
        using var h = new GameHarness(new HarnessOptions { AssetRoot = root, ComponentAssemblies = [GameEntry.Assembly], Boot = GameEntry.Reset });
        // Cuts at the first dot, so both "Sprites/a.yaml" and "Sprites/a.meta.yaml" give
        // "Sprites/a", the form the loaders are called with.
        var path = rel[..rel.IndexOf('.')];
        if (rel.EndsWith(".meta.yaml", StringComparison.Ordinal))
        {
            if (path.StartsWith("Font/", StringComparison.Ordinal)) h.World.Assets.LoadFont(path);
            else
            {
                h.World.Assets.LoadAllSprites(path);
                h.World.Assets.LoadSprite(path);
            }
            return;
        }
        if (path.StartsWith("Scenes/", StringComparison.Ordinal)) h.LoadScene(path["Scenes/".Length..]);
        else
        {
            // A template needs a scene to live in. Title is intact here, because the damaged file
            // of this round is the template.
            h.LoadScene("Title");
            h.World.Instantiate(h.World.Assets.LoadTemplate(path)!.Root);
        }
        // A few frames let the components work with the damaged data, so errors that appear only
        // after loading are caught as well.
        h.Step(3);
    }

    private static string Mutate(string text, Random r, List<string> steps)
    {
        // Split gives at least one line even for empty text, so the random line picks below have
        // something to choose from.
        var lines = text.Split('\n').ToList();
        // The upper bound is exclusive, so the position can also be the very end of the text.
        var at = r.Next(text.Length + 1);
        switch (r.Next(8))
        {
            case 0:
                // Limited to what is left after the position; at the very end this is 0 and
                // nothing is deleted.
                var len = Math.Min(r.Next(1, 20), text.Length - at);
                steps.Add($"delete {len} at {at}");
                return text.Remove(at, len);
            case 1:
                var token = Tokens[r.Next(Tokens.Length)];
                steps.Add($"insert {token.Replace("\n", "\\n")} at {at}");
                return text.Insert(at, token);
            case 2:
                var dup = r.Next(lines.Count);
                steps.Add($"repeat line {dup + 1}");
                lines.Insert(dup, lines[dup]);
                break;
            case 3:
                var (a, b) = (r.Next(lines.Count), r.Next(lines.Count));
                steps.Add($"swap lines {a + 1} and {b + 1}");
                (lines[a], lines[b]) = (lines[b], lines[a]);
                break;
            case 4:
                var ind = r.Next(lines.Count);
                var shift = r.Next(2) == 0 ? "  " : "";
                steps.Add($"indent line {ind + 1} {(shift.Length > 0 ? "deeper" : "less")}");
                // A line that does not start with two spaces cannot move left and stays as it is.
                lines[ind] = shift.Length > 0 ? shift + lines[ind] : lines[ind].StartsWith("  ", StringComparison.Ordinal) ? lines[ind][2..] : lines[ind];
                break;
            case 5:
                // The value after a key, as a hand edit would change it.
                var candidates = lines.Select((l, i) => (l, i)).Where(x => x.l.Contains(": ", StringComparison.Ordinal)).ToList();
                // Text without a "key: value" line, such as one already cut to nothing, gets a
                // token inserted instead.
                if (candidates.Count == 0) goto case 1;
                var (line, i) = candidates[r.Next(candidates.Count)];
                var value = Values[r.Next(Values.Length)];
                steps.Add($"line {i + 1} value {value}");
                // Keeps everything up to the first ": ", so "name: Main" with the value -1 becomes
                // "name: -1".
                lines[i] = line[..(line.IndexOf(": ", StringComparison.Ordinal) + 2)] + value;
                break;
            case 6:
                steps.Add($"cut at {at}");
                return text[..at];
            default:
                var deep = r.Next(lines.Count);
                var depth = r.Next(1, 400);
                steps.Add($"nest line {deep + 1} {depth} deep");
                // A depth of 3 adds " [[[]]]"; up to 399 levels test a reader that calls itself
                // for each level.
                lines[deep] = lines[deep] + " " + new string('[', depth) + new string(']', depth);
                break;
        }
        return string.Join('\n', lines);
    }

    /// <summary>The shipped assets, with images and sounds cut to their headers (all that loads without a window);
    /// returns the scene, template and sidecar files.</summary>
    private static List<string> CopyShipped(string root)
    {
        var yaml = new List<string>();
        // Sorted because the order in which a file system lists files is not fixed, and the seeded
        // picks depend on it.
        foreach (var f in Directory.EnumerateFiles(TestGame.ShippedAssets, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            // Forward slashes on each platform, since Kind and Load look for prefixes such as
            // "Scenes/".
            var rel = Path.GetRelativePath(TestGame.ShippedAssets, f).Replace('\\', '/');
            var to = Path.Combine(root, rel);
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            var ext = Path.GetExtension(f).ToLowerInvariant();
            if (ext is ".png" or ".wav")
            {
                using var from = File.OpenRead(f);
                var head = new byte[Math.Min(4096, from.Length)];
                // The buffer is never longer than the file, so ReadExactly cannot run past its
                // end.
                from.ReadExactly(head);
                File.WriteAllBytes(to, head);
            }
            else File.Copy(f, to);
            if (ext == ".yaml") yaml.Add(rel);
        }
        return yaml;
    }
}
