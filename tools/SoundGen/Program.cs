/*
 * Parses the command line, then renders sounds into the Audio folder under the output folder or
 * inspects what is there. --check renders everything to a temporary folder and compares bytes,
 * --only writes a subset, and no mode writes the whole catalog; --report writes no sounds and
 * prints its table after any check. Writing and checking both go through Write, which renders and
 * encodes the catalog's sounds. The exit code is 0 on success, 1 when a check finds a difference,
 * and 2 for bad arguments or a prefix that matches nothing.
 */
using BeetleSummer.SoundGen;
using BeetleSummer.SoundGen.Dsp;

// Renders every sound of the game from code. The output depends on nothing but this source, so the
// committed files can be checked against a fresh render at any time.
const string usage = """
    usage: SoundGen [--out DIR] [--only PREFIX] [--check] [--report]
      --out DIR   assets folder (default src/Game/assets); files go to DIR/Audio
      --only P    write only the sounds whose names start with P (to add or change one sound)
      (no mode)   write every sound
      --check     render into a temp folder and compare byte for byte; exit 1 naming each file that differs
      --report    print peak, RMS, DC, duration and loop seam of every sound in DIR/Audio
    """;

string outDir = "src/Game/assets";
bool check = false, report = false;
string? only = null;
// An option that needs a value but comes last fails its "when" guard and lands in default, so a
// bare "--out" prints the usage and returns 2.
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--out" when i + 1 < args.Length:
            outDir = args[++i];
            break;
        case "--only" when i + 1 < args.Length:
            only = args[++i];
            break;
        case "--check":
            check = true;
            break;
        case "--report":
            report = true;
            break;
        default:
            Console.Error.WriteLine(usage);
            return 2;
    }
}

string audioDir = Path.Combine(outDir, "Audio");
int exit = 0;
if (check)
{
    string temp = Path.Combine(Path.GetTempPath(), "soundgen-check-" + Guid.NewGuid().ToString("N"));
    try
    {
        Write(temp);
        var bad = new List<string>();
        foreach (var s in Catalog.All)
        {
            string committed = Path.Combine(audioDir, s.FileName);
            if (!File.Exists(committed))
            {
                bad.Add($"{s.FileName}: missing");
            }
            else if (!File.ReadAllBytes(committed).AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(temp, s.FileName))))
            {
                bad.Add($"{s.FileName}: differs from a fresh render");
            }
        }
        var known = Catalog.All.Select(x => x.FileName).ToHashSet(StringComparer.OrdinalIgnoreCase);
        // Without the folder, the loop above has already listed every file as missing; GetFiles
        // would throw here before that list is printed.
        if (Directory.Exists(audioDir))
        {
            bad.AddRange(Directory.GetFiles(audioDir).Select(Path.GetFileName).Where(f => f is not null && !known.Contains(f) && !f.EndsWith(".meta.yaml", StringComparison.Ordinal))
                .Order(StringComparer.Ordinal).Select(f => $"{f}: stale (no longer generated)"));
        }
        foreach (string line in bad)
        {
            Console.Error.WriteLine($"SoundGen check: {Path.Combine(audioDir, line)}");
        }
        Console.WriteLine(bad.Count == 0
            ? $"SoundGen check: all {Catalog.All.Length} files in {audioDir} match"
            : $"SoundGen check: {bad.Count} of {Catalog.All.Length} files differ; rerun with --out {outDir}");
        exit = bad.Count == 0 ? 0 : 1;
    }
    finally
    {
        Directory.Delete(temp, recursive: true);
    }
}
else if (!report && only is not null)
{
    // The prefix is case-sensitive, and sounds outside it keep their files untouched.
    var some = Catalog.All.Where(x => x.Name.StartsWith(only, StringComparison.Ordinal)).ToArray();
    if (some.Length == 0)
    {
        Console.Error.WriteLine($"SoundGen: no sound's name starts with \"{only}\"");
        return 2;
    }
    Write(audioDir, some);
    Console.WriteLine($"SoundGen: wrote {some.Length} file(s) to {audioDir}: {string.Join(", ", some.Select(x => x.FileName))}");
}
else if (!report)
{
    Write(audioDir);
    Console.WriteLine($"SoundGen: wrote {Catalog.All.Length} files to {audioDir}");
    var made = Catalog.All.Select(x => x.FileName).ToHashSet(StringComparer.OrdinalIgnoreCase);
    // Leftover files are only listed; they stay on disk and the exit code remains 0.
    foreach (string f in Directory.GetFiles(audioDir).Select(f => Path.GetFileName(f)!).Where(f => !made.Contains(f)).Order(StringComparer.Ordinal))
    {
        Console.WriteLine($"SoundGen: stale (no longer generated): {Path.Combine(audioDir, f)}");
    }
}

// Also runs after a check, on the files in audioDir rather than the fresh render, and leaves the
// check's exit code as it is.
if (report)
{
    Report.Print(audioDir, Console.Out);
}
return exit;

static void Write(string dir, Sound[]? sounds = null)
{
    var list = sounds ?? Catalog.All;
    Directory.CreateDirectory(dir);
    // Each sound is rendered on its own from fixed seeds, so rendering them side by side changes nothing.
    var files = new byte[list.Length][];
    // Each iteration fills its own slot, so finishing order does not matter. Parallel.For returns
    // only when the work is over, so a render that throws ends the run before any sound file is
    // written.
    Parallel.For(0, list.Length, i =>
    {
        var s = list[i];
        files[i] = s.Encode(s.Render());
    });
    for (int i = 0; i < files.Length; i++)
    {
        File.WriteAllBytes(Path.Combine(dir, list[i].FileName), files[i]);
    }
}
