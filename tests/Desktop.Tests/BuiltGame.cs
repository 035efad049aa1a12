namespace BeetleSummer.Desktop.Tests;

/// <summary>The game as built beside these tests (same configuration), in its own output folder.</summary>
internal static class BuiltGame
{
    public static string Path
    {
        get
        {
            var tfm = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(System.IO.Path.DirectorySeparatorChar));
            var d = tfm;
            while (d is not null && !File.Exists(System.IO.Path.Combine(d.FullName, "BeetleSummer.slnx"))) d = d.Parent;
            var game = System.IO.Path.Combine(d?.FullName ?? throw new DirectoryNotFoundException("no BeetleSummer.slnx above the tests"),
                "src", "Desktop", "bin", tfm.Parent!.Name, tfm.Name, "BeetleSummer.dll");
            Assert.True(File.Exists(game), $"the game is not built at {game}");
            return game;
        }
    }
}
