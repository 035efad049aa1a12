using System.Reflection;
using System.Runtime.InteropServices;

namespace BeetleSummer.Desktop.Tests;

public class LayerTests
{
    [Fact]
    public void The_game_is_built_against_the_engine_and_the_framework_only()
    {
        // The engine's libraries (YAML, SQLite, physics, font rasteriser) reach the game at run time only: a game file
        // that used one would not compile, and none may be referenced by the game's assembly.
        var framework = RuntimeEnvironment.GetRuntimeDirectory();
        var outside = typeof(BeetleSummer.Game.GameEntry).Assembly.GetReferencedAssemblies()
            .Where(a => !Assembly.Load(a).Location.StartsWith(framework, StringComparison.Ordinal))
            .Select(a => a.Name)
            .ToList();
        Assert.Equal(["BeetleSummer.Engine"], outside);
    }
}
