using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Running;

namespace BeetleSummer.Bench;

/// <summary>Runs the engine and save benchmarks: <c>dotnet run -c Release --project bench -- --filter '*'</c>
/// (add <c>--job short</c> for a quick look); <c>--press-ratio</c> times the saving press against the bare commit of the
/// same bytes, interleaved.</summary>
public static class Program
{
    public static void Main(string[] args)
    {
        if (args.Contains("--hut"))
        {
            HutRatio.Run(args);
            return;
        }
        if (args.Contains("--press-ratio"))
        {
            PressRatio.Run(args);
            return;
        }
        // In process: the generated boilerplate project would sit under the repository and inherit its strict build
        // rules, and it cannot find this project by its assembly name. The measured code is the same either way.
        string[] all = args.Contains("--inProcess") || args.Contains("-i") ? args : [.. args, "--inProcess"];
        var config = DefaultConfig.Instance.WithArtifactsPath(Path.Combine(AppContext.BaseDirectory, "BenchmarkDotNet.Artifacts"));
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(all, config);
    }
}
