using BeetleSummer.Engine.Text;

namespace BeetleSummer.Engine.Tests.Text;

/// <summary>The game's committed fonts, parsed once for all text tests (faces are read-only once loaded).</summary>
internal static class TestFonts
{
    public static string Folder { get; } = FindFontFolder();

    private static readonly Lazy<FontFace> RoundedFace = new(() => FontFace.Load(Path.Combine(Folder, "nikumaru.ttf")));
    private static readonly Lazy<FontFace> LatinFace = new(() => FontFace.Load(Path.Combine(Folder, "LiberationSans-Regular.ttf")));

    public static FontFace Rounded => RoundedFace.Value;
    public static FontFace Latin => LatinFace.Value;

    /// <summary>A fresh stack (its own glyph cache and atlases) over the shared faces.</summary>
    /// <summary>The two game faces fall back on each other: the rounded face lacks the heart, the Latin face the star.</summary>
    public static FontStack Japanese() => new(Rounded, Latin);

    public static FontStack English() => new(Latin, Rounded);

    private static string FindFontFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "BeetleSummer.slnx")))
                return Path.Combine(dir.FullName, "src", "Game", "assets", "Font");
        }
        throw new DirectoryNotFoundException("No BeetleSummer.slnx above " + AppContext.BaseDirectory);
    }
}
