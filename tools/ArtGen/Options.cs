/*
 * Turns the command-line arguments into one record that supplies the tool's paths and switches.
 * Parse looks for the repository root first, even when both folders are given, then reads the
 * arguments and fills in defaults below that root. Bad input ends in an ArgumentException, which
 * Program prints before returning 2.
 */
namespace BeetleSummer.ArtGen;

/// <summary>Command line of the tool, with folders defaulting to the repository that holds it.</summary>
public sealed record Options(string Root, string Out, string Docs, bool Check, string? Only)
{
    public string MasterCsv => Path.Combine(Root, "src", "Game", "assets", "Data", "INSEC_MASTER.csv");
    public string LooksCsv => Path.Combine(Root, "tools", "content", "insect_looks.csv");

    public static Options Parse(string[] args)
    {
        string root = FindRoot();
        string? outDir = null, docs = null, only = null;
        bool check = false;
        for (int i = 0; i < args.Length; i++)
        {
            // Moves i onto the value, so the loop's own i++ then passes it; with nothing left, i
            // stays put and the message names the option.
            string Value() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            switch (args[i])
            {
                case "--out": outDir = Value(); break;
                case "--docs": docs = Value(); break;
                case "--only": only = Value(); break;
                case "--check": check = true; break;
                default: throw new ArgumentException($"unknown option {args[i]}");
            }
        }
        // Compare lists owned files outside the rendered set as stale, so a filtered set would
        // fail.
        if (check && only is not null)
        {
            throw new ArgumentException("--only cannot be combined with --check");
        }
        // Relative --out and --docs resolve against the current directory, not the root.
        return new Options(
            root,
            Path.GetFullPath(outDir ?? Path.Combine(root, "src", "Game", "assets")),
            Path.GetFullPath(docs ?? Path.Combine(root, "docs")),
            check,
            only);
    }

    /// <summary>The repository root: the nearest folder up from here that holds the solution file.</summary>
    private static string FindRoot()
    {
        foreach (string start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
        {
            for (var d = new DirectoryInfo(start); d is not null; d = d.Parent)
            {
                if (File.Exists(Path.Combine(d.FullName, "BeetleSummer.slnx")))
                {
                    return d.FullName;
                }
            }
        }
        throw new ArgumentException("run inside the repository (BeetleSummer.slnx not found)");
    }
}
