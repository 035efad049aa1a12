using System.Globalization;
using BeetleSummer.Engine;

namespace BeetleSummer.Game;

/// <summary>What a run was given on its command line or in its environment: those win over the stored options for
/// that run.</summary>
public sealed record GivenForRun(bool Language = false, bool Fullscreen = false, bool WindowSize = false);

/// <summary>
/// The player's options of the settings panel beside the sound switch: the music and effects levels (0 to 100 %,
/// the switch still mutes both), the language, full screen and the window's size. Each is kept in the store under
/// a key of its own, applied at once when changed and again at the next start. A value edited by hand into
/// something the game cannot use is brought into range (or left out) with one warning; it never stops the game.
/// </summary>
public static class GameOptions
{
    public const string MusicKey = "opt.musicVolume";
    public const string EffectsKey = "opt.effectsVolume";
    public const string LanguageKey = "opt.language";
    public const string FullscreenKey = "opt.fullscreen";
    public const string WindowKey = "opt.windowSize";

    /// <summary>The window sizes the panel steps through, all 16:9 like the picture.</summary>
    public static readonly (int Width, int Height)[] WindowSizes = [(960, 540), (1280, 720), (1600, 900), (1920, 1080), (2560, 1440)];

    /// <summary>One press of − or + moves a level by this much.</summary>
    public const int VolumeStep = 10;

    // A size the window can take at all (hand-edited sizes beyond it are brought back into it).
    private const int MinWidth = 320, MinHeight = 180, MaxSide = 16384;

    /// <summary>The options as stored; what is not stored (or cannot be used) is null, the levels 100.</summary>
    public sealed record Stored(int MusicVolume, int EffectsVolume, string? Language, bool? Fullscreen, (int Width, int Height)? WindowSize);

    /// <summary>Reads the stored options; each value that had to be brought into range or left out is warned of
    /// in <paramref name="warn"/> (null: quietly).</summary>
    public static Stored Read(World world, ILogSink? warn = null)
    {
        var prefs = world.Prefs;
        return new Stored(
            Percent(prefs, MusicKey, warn),
            Percent(prefs, EffectsKey, warn),
            Language(prefs, warn),
            Switch(prefs, FullscreenKey, warn),
            Size(prefs, warn));
    }

    /// <summary>At the start of a run: the stored options take effect, except those the run was given.</summary>
    public static void ApplyAtStart(World world, GivenForRun given)
    {
        var s = Read(world, world.Log);
        world.Mix.Music = s.MusicVolume / 100f;
        world.Mix.Effects = s.EffectsVolume / 100f;
        if (!given.Language && s.Language is { } lang) world.Device.SystemLanguage = LanguageName(lang);
        if (!given.WindowSize && s.WindowSize is { } size) world.Display.WindowSize = size;
        if (!given.Fullscreen && s.Fullscreen is { } full) world.Display.Fullscreen = full;
    }

    public static int SetMusicVolume(World world, int percent)
    {
        var p = Math.Clamp(percent, 0, 100);
        world.Prefs.SetInt(MusicKey, p);
        world.Mix.Music = p / 100f;
        return p;
    }

    public static int SetEffectsVolume(World world, int percent)
    {
        var p = Math.Clamp(percent, 0, 100);
        world.Prefs.SetInt(EffectsKey, p);
        world.Mix.Effects = p / 100f;
        return p;
    }

    /// <summary>Switches the language ("ja" or "en") at once, on the open screen too, and keeps it.</summary>
    public static void SetLanguage(World world, string code)
    {
        var name = LanguageName(code);
        world.Prefs.SetString(LanguageKey, code);
        Base.SwitchLanguage(world, name);
    }

    public static void SetFullscreen(World world, bool on)
    {
        world.Prefs.SetInt(FullscreenKey, on ? 1 : 0);
        world.Display.Fullscreen = on;
    }

    public static void SetWindowSize(World world, (int Width, int Height) size)
    {
        world.Prefs.SetString(WindowKey, SizeText(size));
        world.Display.WindowSize = size;
    }

    /// <summary>The code of a language name: "ja" for Japanese, "en" for any other.</summary>
    public static string CodeOf(string languageName) => languageName == "Japanese" ? "ja" : "en";

    public static string LanguageName(string code) => code == "ja" ? "Japanese" : "English";

    public static string SizeText((int Width, int Height) s) => string.Create(CultureInfo.InvariantCulture, $"{s.Width}x{s.Height}");

    /// <summary>The panel's step from <paramref name="size"/>: the next listed size up or down (a size between two
    /// steps to the nearer one on that side), staying at the ends.</summary>
    public static (int Width, int Height) StepSize((int Width, int Height) size, int direction)
    {
        var area = (long)size.Width * size.Height;
        if (direction > 0) return WindowSizes.FirstOrDefault(s => (long)s.Width * s.Height > area, WindowSizes[^1]);
        return WindowSizes.LastOrDefault(s => (long)s.Width * s.Height < area, WindowSizes[0]);
    }

    // ---- reading hand-edited values ----

    private static int Percent(PrefStore prefs, string key, ILogSink? warn)
    {
        if (!prefs.HasKey(key)) return 100;
        var text = prefs.GetString(key);
        if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !double.IsFinite(v))
        {
            Warn(warn, key, text, "is not a number from 0 to 100: 100 is used");
            return 100;
        }
        var p = (int)Math.Round(Math.Clamp(v, 0, 100));
        if (p != v) Warn(warn, key, text, $"is outside 0 to 100 or not whole: {p} is used");
        return p;
    }

    private static string? Language(PrefStore prefs, ILogSink? warn)
    {
        if (!prefs.HasKey(LanguageKey)) return null;
        var text = prefs.GetString(LanguageKey);
        if (text is "ja" or "en") return text;
        Warn(warn, LanguageKey, text, "is neither ja nor en: the system's language is used");
        return null;
    }

    private static bool? Switch(PrefStore prefs, string key, ILogSink? warn)
    {
        if (!prefs.HasKey(key)) return null;
        var text = prefs.GetString(key);
        if (text is "0" or "1") return text == "1";
        if (long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n))
        {
            Warn(warn, key, text, $"is neither 0 nor 1: {(n > 0 ? 1 : 0)} is used");
            return n > 0;
        }
        Warn(warn, key, text, "is neither 0 nor 1: left as the run has it");
        return null;
    }

    private static (int Width, int Height)? Size(PrefStore prefs, ILogSink? warn)
    {
        if (!prefs.HasKey(WindowKey)) return null;
        var text = prefs.GetString(WindowKey);
        var parts = text.Trim().ToLowerInvariant().Split('x');
        if (parts.Length != 2
            || !long.TryParse(parts[0], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var w)
            || !long.TryParse(parts[1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var h))
        {
            Warn(warn, WindowKey, text, "is not WIDTHxHEIGHT: the run's window size is used");
            return null;
        }
        var size = ((int)Math.Clamp(w, MinWidth, MaxSide), (int)Math.Clamp(h, MinHeight, MaxSide));
        if (size.Item1 != w || size.Item2 != h) Warn(warn, WindowKey, text, $"is outside {MinWidth}x{MinHeight} to {MaxSide}x{MaxSide}: {SizeText(size)} is used");
        return size;
    }

    private static void Warn(ILogSink? warn, string key, string value, string what) =>
        warn?.Write(LogLevel.Warning, $"The stored setting \"{key}\" \"{OneLine.Quote(value, 80)}\" {what}");
}
