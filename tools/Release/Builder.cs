/*
 * Turns the parsed options into one release folder per platform. Run reads the version from
 * MSBuild, since it names the folders, then takes each platform in turn: clear the old folder, run
 * dotnet publish into it, and let Layout finish, check and measure it. The first platform that
 * fails ends the run, and folders finished before it stay on disk. Run returns 0 when done, 1 for
 * a failed or incomplete build and 2 for a folder it refuses to replace.
 */
using System.Diagnostics;

namespace BeetleSummer.Release;

/// <summary>Publishes the desktop game once per platform into a folder of its own and checks what came out.</summary>
internal static class Builder
{
    /// <summary>
    /// Relative to the repository, which Dotnet sets as the working directory.
    /// </summary>
    private const string Project = "src/Desktop/Desktop.csproj";

    public static int Run(Options o)
    {
        if (o.Help)
        {
            Console.WriteLine(Options.Usage);
            return 0;
        }
        var version = Version(o.Repo);
        if (version is null) return 1;
        Directory.CreateDirectory(o.Out);
        foreach (var rid in o.Rids)
        {
            var folder = Path.Combine(o.Out, $"BeetleSummer-{version}-{rid}");
            // Never clear a folder this tool did not make: a release folder always holds a start file.
            if (Directory.Exists(folder) && Directory.EnumerateFileSystemEntries(folder).Any() && Layout.StartFile(folder, rid) is null)
            {
                Console.Error.WriteLine($"release: {folder} exists and is not a release folder (no start file): left as it is");
                return 2;
            }
            // Publishing adds and overwrites files but does not clear the folder, so leftovers of
            // an earlier build would end up in the release.
            if (Directory.Exists(folder)) Directory.Delete(folder, true);
            Console.WriteLine($"{rid}: building {version} ({o.Compile}{(o.Trim ? ", trimmed" : "")}) ...");
            var watch = Stopwatch.StartNew();
            if (!Publish(o, rid, folder)) return 1;
            Layout.Finish(folder, rid);
            if (Layout.Missing(folder, rid) is { Count: > 0 } missing)
            {
                Console.Error.WriteLine($"release: {folder} lacks {string.Join(", ", missing)}");
                return 1;
            }
            var (bytes, files) = Layout.Size(folder);
            Console.WriteLine($"{rid}: {folder} ({bytes / 1e6:F0} MB in {files} files, {watch.Elapsed.TotalSeconds:F0} s); start it with {Path.GetFileName(Layout.StartFile(folder, rid))}");
        }
        return 0;
    }

    /// <summary>The version the build settings give the game (their one place for it).</summary>
    private static string? Version(string repo)
    {
        // A good answer is the bare value on one line, such as "1.4.0". Dotnet appends error
        // output to it, so empty or multi-line text is treated as a failure even when the exit
        // code is 0.
        var (code, output) = Dotnet(repo, ["msbuild", Project, "-getProperty:Version", "-nologo"]);
        var version = output.Trim();
        if (code == 0 && version.Length > 0 && !version.Contains('\n')) return version;
        Console.Error.WriteLine($"release: the game's version could not be read from its build settings: {Tail(output)}");
        return null;
    }

    private static bool Publish(Options o, string rid, string folder)
    {
        string[] args =
        [
            "publish", Project, "-c", "Release", "-r", rid, "--self-contained", "true", "-o", folder, "-nologo",
            // Each platform's intermediate files apart, so that one platform's build never leaves files in another's.
            "-p:AppendRuntimeIdentifierToOutputPath=true",
            $"-p:PublishReadyToRunComposite={(o.Compile == "composite" ? "true" : "false")}",
            $"-p:ReleaseTrim={(o.Trim ? "true" : "false")}",
            "-p:DebugType=none", "-p:GenerateDocumentationFile=false",
        ];
        var (code, output) = Dotnet(o.Repo, args);
        if (code == 0) return true;
        // MSBuild repeats errors in its closing summary, so equal lines are shown once. Without
        // any such line the end of the output is shown instead.
        var errors = output.Split('\n').Where(l => l.Contains(": error ", StringComparison.Ordinal)).Distinct().Take(20).ToList();
        Console.Error.WriteLine($"release: the {rid} build failed:");
        Console.Error.WriteLine(errors.Count > 0 ? string.Join('\n', errors) : Tail(output));
        return false;
    }

    /// <summary>
    /// Waits for dotnet to end and returns its exit code, with error output after standard output.
    /// Error output is read in the background, because a child blocks once an unread pipe is full
    /// and this side would then wait for ever.
    /// </summary>
    private static (int Code, string Output) Dotnet(string repo, string[] args)
    {
        var info = new ProcessStartInfo("dotnet") { WorkingDirectory = repo, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) info.ArgumentList.Add(a);
        info.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
        info.Environment["DOTNET_NOLOGO"] = "1";
        using var p = Process.Start(info) ?? throw new InvalidOperationException("dotnet could not be started");
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return (p.ExitCode, output + err.GetAwaiter().GetResult());
    }

    private static string Tail(string output) => string.Join('\n', output.TrimEnd().Split('\n').TakeLast(15));
}
