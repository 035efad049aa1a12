/*
 * Reads the command line into the record that Builder works from. Parse finds the repository, goes
 * through the arguments once from left to right, and fills in defaults at the end. A repeated
 * option replaces the earlier value, except --rid, which collects. Input it rejects throws
 * ArgumentException, which Program turns into a message and exit code 2 before anything is built.
 */
namespace BeetleSummer.Release;

/// <summary>What to build: the platforms, where to, and how the code is compiled.</summary>
internal sealed record Options(string Repo, string Out, IReadOnlyList<string> Rids, string Compile, bool Trim, bool Help)
{
    public static readonly string[] KnownRids = ["linux-x64", "win-x64"];
    public static readonly string[] KnownCompiles = ["r2r", "composite"];

    public const string Usage = """
        Builds the game's self-contained release folders (no .NET needed to play them).
          --out DIR               where the folders go (default: release/ in the repository)
          --rid RID               linux-x64 or win-x64; given again for more (default: both)
          --compile r2r|composite how the code is compiled ahead of time (default: composite, which starts fastest)
          --trim on|off           leave out the framework code the game never reaches (default: on)
          --help                  this list
        """;

    public static Options Parse(string[] args)
    {
        var repo = FindRepo();
        string? outDir = null;
        var rids = new List<string>();
        var compile = "composite";
        var trim = true;
        var help = false;
        for (var i = 0; i < args.Length; i++)
        {
            // Moves the shared i onto the value, so the loop's own i++ then passes over it: with
            // --rid at 0 and win-x64 at 1, i becomes 1 here and the loop goes on at 2. A following
            // "--" option counts as a missing value.
            string Value()
            {
                if (i + 1 >= args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new ArgumentException($"{args[i]} needs a value");
                return args[++i];
            }
            switch (args[i])
            {
                case "--out": outDir = Value(); break;
                case "--rid":
                    var rid = Value();
                    if (!KnownRids.Contains(rid)) throw new ArgumentException($"--rid {rid}: wanted one of {string.Join(", ", KnownRids)}");
                    // A platform given twice is built once.
                    if (!rids.Contains(rid)) rids.Add(rid);
                    break;
                case "--compile":
                    compile = Value();
                    if (!KnownCompiles.Contains(compile)) throw new ArgumentException($"--compile {compile}: wanted r2r or composite");
                    break;
                case "--trim":
                    var t = Value();
                    trim = t switch
                    {
                        "on" => true,
                        "off" => false,
                        _ => throw new ArgumentException($"--trim {t}: wanted on or off"),
                    };
                    break;
                // Reading goes on after this, so a bad option later in the line still throws.
                case "--help" or "-h": help = true; break;
                default: throw new ArgumentException($"unknown option {args[i]} (--help lists them)");
            }
        }
        // A relative --out is resolved against the current folder, not the repository.
        var full = Path.GetFullPath(outDir ?? Path.Combine(repo, "release"));
        if (File.Exists(full)) throw new ArgumentException($"--out {outDir}: is a file, wanted a folder");
        return new Options(repo, full, rids.Count == 0 ? KnownRids : rids, compile, trim, help);
    }

    /// <summary>The repository this tool was built in: the folder above it that holds the solution.</summary>
    private static string FindRepo()
    {
        // Starts from the tool's own output folder, so the current folder does not matter. Parent
        // is null at the root, which ends the search.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
        {
            if (File.Exists(Path.Combine(d.FullName, "BeetleSummer.slnx"))) return d.FullName;
        }
        throw new ArgumentException("no BeetleSummer.slnx above the tool: run it from the repository (dotnet run --project tools/Release)");
    }
}
