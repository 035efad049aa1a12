using System.Collections;
using System.Globalization;
using System.Text;
using Microsoft.Extensions.Configuration;

namespace BeetleSummer.Desktop;

/// <summary>A setting the game cannot use: one line naming where it came from, its value and what is wanted.</summary>
public sealed class OptionException(string message) : Exception(message);

/// <summary>The command line and the other sources of settings, checked before anything opens: a bad value stops the
/// start with one line, never a stack trace, and never after a window, sound or the save has been opened.</summary>
public static class Options
{
    public const string EnvironmentPrefix = "BEETLE_";

    /// <summary>A setting: its name in appsettings.json and after BEETLE_, its switch, what it wants, and its check.</summary>
    private sealed record Option(string Key, string Switch, string Arg, string Help, string Want, Func<string, bool> Valid)
    {
        public bool IsFlag => Arg.Length == 0;
    }

    private static readonly string[] LogLevels = ["Debug", "Information", "Warning", "Error"];

    private static readonly Option[] All =
    [
        new("DataDir", "--data-dir", "DIR", "the data folder (the save and the log)", "a folder", v => v.Trim().Length > 0),
        new("Lang", "--lang", "ja|en", "the language of the texts (default: the system's)", "ja or en", v => v.ToLowerInvariant() is "ja" or "en"),
        new("Seed", "--seed", "N", "the seed of the game's random source", "a whole number, like 7", v => int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out _)),
        new("FixedDt", "--fixed-dt", "SECONDS", "a fixed frame time instead of real time", "a number of seconds above 0 and at most 1, like 0.016",
            v => float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && float.IsFinite(f) && f > 0 && f <= 1),
        new("Headless", "--headless", "", "run without a window or sound", "true or false", v => bool.TryParse(v, out _)),
        new("Script", "--script", "FILE", "play a script and exit (0: every line held, 1: a line did not)", ScriptWant, v => v.Trim().Length > 0),
        new("Window", "--window", "WIDTHxHEIGHT", "the window's size (default 1280x720)", "WIDTHxHEIGHT of at least 320x180, like 1280x720", v => ParseSize(v) is not null),
        new("Fullscreen", "--fullscreen", "", "start in borderless fullscreen", "true or false", v => bool.TryParse(v, out _)),
        new("LogLevel", "--log-level", "LEVEL", "the console's level: Debug, Information (default), Warning, Error", "Debug, Information, Warning or Error",
            v => LogLevels.Contains(v, StringComparer.OrdinalIgnoreCase)),
        new("StorePage", "--store-page", "URL", "the https page the review control opens ({id}: the package)", "an https address",
            v => Uri.TryCreate(v, UriKind.Absolute, out var u) && u.Scheme == Uri.UriSchemeHttps),
        new("Ads", "--ads", "on|off", "show the simulated ads (default on)", "on or off", v => v.Trim().ToLowerInvariant() is "on" or "off" or "true" or "false"),
        new("AdLoadDelay", "--ad-load-delay", "SECONDS", "how long an ad takes to load (default 1)", "a number of seconds from 0 to 60",
            v => Number(v) is >= 0 and <= Game.AdSettings.MaxLoadDelay),
        new("AdFillRate", "--ad-fill-rate", "RATE", "the share of ad loads that succeed (default 1)", "a number from 0 to 1", v => Number(v) is >= 0 and <= 1),
        new("AdCountdown", "--ad-countdown", "SECONDS", "how long a full-window ad runs (default 5)", "a number of seconds from 1 to 60",
            v => Number(v) is >= Game.AdSettings.MinCountdown and <= Game.AdSettings.MaxCountdown),
        new("AdBannerId", "--ad-banner-id", "ID", "the banner's ad-unit id", "an id without spaces", AdId),
        new("AdInterstitialId", "--ad-interstitial-id", "ID", "the interstitial's ad-unit id", "an id without spaces", AdId),
        new("AdRewardedId", "--ad-rewarded-id", "ID", "the rewarded ads' ad-unit id", "an id without spaces", AdId),
        new("AdTestBannerId", "--ad-test-banner-id", "ID", "the banner's test ad-unit id", "an id without spaces", AdId),
        new("AdTestInterstitialId", "--ad-test-interstitial-id", "ID", "the interstitial's test ad-unit id", "an id without spaces", AdId),
        new("AdTestRewardedId", "--ad-test-rewarded-id", "ID", "the rewarded ads' test ad-unit id", "an id without spaces", AdId),
        new("PromoUrl", "--promo-url", "URL|off", "where the promotion banner's list is first asked for", PromoWant, PromoUrl),
        new("PromoFallbackUrl", "--promo-fallback-url", "URL|off", "where it is asked for when the first fails", PromoWant, PromoUrl),
        new("PromoTimeout", "--promo-timeout", "SECONDS", "how long one list download may take (default 5)", "a number of seconds above 0 and at most 60",
            v => Number(v) is > 0 and <= Game.PromoSettings.MaxTimeout),
    ];

    private static double? Number(string v) =>
        double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) && double.IsFinite(d) ? d : null;

    private const string PromoWant = "off, or an http or https address ending in \"PomuBanner/\"";

    private static bool PromoUrl(string v) => v.Trim().Equals("off", StringComparison.OrdinalIgnoreCase) || (v.Trim().Length > 0 && Game.PromoSettings.IsBaseUrl(v.Trim()));

    private static bool AdId(string v) => v.Length > 0 && !v.Any(char.IsWhiteSpace);

    /// <summary>Asked for the list of options rather than a run.</summary>
    public static bool WantsHelp(string[] args) => args.Any(a => a is "--help" or "-h" or "-?" or "/?");

    public static string Usage()
    {
        var sb = new StringBuilder("Usage: BeetleSummer [options]\n");
        foreach (var o in All) sb.Append(CultureInfo.InvariantCulture, $"  {(o.Switch + " " + o.Arg).TrimEnd(),-28} {o.Help}\n");
        sb.Append(SaveCommand.Usage());
        sb.Append("Settings also come from appsettings.json beside the game and from BEETLE_ variables (BEETLE_Lang=ja).");
        return sb.ToString();
    }

    /// <summary>The command line as settings by name. Unknown options, stray words and options without their value
    /// are refused here.</summary>
    public static Dictionary<string, string?> ParseCommandLine(string[] args)
    {
        var values = new Dictionary<string, string?>(StringComparer.OrdinalIgnoreCase);
        for (var i = 0; i < args.Length; i++)
        {
            var arg = args[i];
            if (!arg.StartsWith("--", StringComparison.Ordinal))
                throw new OptionException($"\"{arg}\": not an option; wants options like --headless or --seed 7 (--help lists them)");
            var eq = arg.IndexOf('=', StringComparison.Ordinal);
            var name = eq < 0 ? arg : arg[..eq];
            var o = All.FirstOrDefault(x => x.Switch == name)
                ?? throw new OptionException($"{name}: unknown option; wants one of {string.Join(", ", All.Select(x => x.Switch).Concat(SaveCommand.Switches))} (--help lists them)");
            string value;
            if (eq >= 0) value = arg[(eq + 1)..];
            else if (o.IsFlag) value = "true";
            else if (i + 1 < args.Length && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) value = args[++i];
            else throw new OptionException($"{o.Switch}: no value given; wants {o.Want}");
            values[o.Key] = value;
        }
        return values;
    }

    /// <summary>The BEETLE_ variables of an environment as settings by name.</summary>
    public static Dictionary<string, string?> FromEnvironment(IReadOnlyDictionary<string, string?> environment)
    {
        // A plain loop: at start this runs before anything else, and LINQ over the pairs would be compiled first.
        var settings = new Dictionary<string, string?>(StringComparer.OrdinalIgnoreCase);
        foreach (var (key, value) in environment)
        {
            if (key.StartsWith(EnvironmentPrefix, StringComparison.OrdinalIgnoreCase)) settings.Add(key[EnvironmentPrefix.Length..], value);
        }
        return settings;
    }

    public static IReadOnlyDictionary<string, string?> ProcessEnvironment()
    {
        var d = new Dictionary<string, string?>(StringComparer.Ordinal);
        foreach (DictionaryEntry e in Environment.GetEnvironmentVariables()) d[(string)e.Key] = e.Value as string;
        return d;
    }

    /// <summary>Every setting checked where it came from (appsettings.json, a BEETLE_ variable or the command line;
    /// the providers in that order), and the value in use (the last source's) set. BEETLE_ variables that name no
    /// setting are kept in <see cref="Settings.UnknownVariables"/> (developer tools use the prefix too), for a warning
    /// in the log.</summary>
    internal static Settings Check(IConfigurationRoot config, IEnumerable<string> environmentKeys)
    {
        var providers = config.Providers.ToList();
        var settings = new Settings();
        foreach (var o in All)
        {
            for (var p = providers.Count - 1; p >= 0; p--)
            {
                var where = p switch
                {
                    0 => $"{o.Key} in appsettings.json",
                    1 => EnvironmentPrefix + o.Key,
                    _ => o.Switch,
                };
                // A list or an object where one value is wanted (in appsettings.json).
                if (providers[p].GetChildKeys([], o.Key).Any()) throw new OptionException($"{where}: wants one value, {o.Want}");
                if (!providers[p].TryGet(o.Key, out var value)) continue;
                if (value is null || !o.Valid(value)) throw new OptionException($"{where} \"{value}\": wants {o.Want}");
                settings.Set(o.Key, value);
                if (o.Key == "Script") settings.ScriptText = ReadScript(where, value);
                break;
            }
        }
        settings.Ignored(environmentKeys.Where(k => !All.Any(o => string.Equals(o.Key, k, StringComparison.OrdinalIgnoreCase))).Select(k => EnvironmentPrefix + k));
        return settings;
    }

    /// <summary>The most a script may hold: far more than any script needs, little enough to read at once.</summary>
    public const int MaxScriptBytes = 4 * 1024 * 1024;

    /// <summary>The text of a script file. A folder, a missing file, a pipe or a device, a file over
    /// <see cref="MaxScriptBytes"/> and one that cannot be read are refused with one line.</summary>
    private static string ReadScript(string where, string file)
    {
        string why;
        if (Directory.Exists(file)) why = "names a folder";
        else if (!File.Exists(file)) why = "no such file";
        else if (FileKind.NotRegular(file) is { } kind) why = $"is {kind}, not a regular file";
        else
        {
            try
            {
                using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1, FileOptions.SequentialScan);
                // Read to one byte past the limit, whatever size the system tells (a file under /proc says 0).
                using var text = new MemoryStream();
                var chunk = new byte[64 * 1024];
                while (text.Length <= MaxScriptBytes && stream.Read(chunk, 0, (int)Math.Min(chunk.Length, MaxScriptBytes + 1 - text.Length)) is var got and > 0)
                    text.Write(chunk, 0, got);
                if (text.Length > MaxScriptBytes) why = $"is larger than {MaxScriptBytes / (1024 * 1024)} MB";
                else return new UTF8Encoding(false).GetString(text.GetBuffer(), 0, (int)text.Length).TrimStart('\uFEFF');
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                why = $"cannot be read ({e.Message})";
            }
        }
        throw new OptionException($"{where} \"{file}\": {why}; wants {ScriptWant}");
    }

    private const string ScriptWant = "a script: a text file of at most 4 MB";

    /// <summary>"WIDTHxHEIGHT" of at least 320x180 (and at most 16384 a side), or null.</summary>
    public static (int Width, int Height)? ParseSize(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        var parts = text.Trim().ToLowerInvariant().Split('x');
        return parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h)
            && w is >= 320 and <= 16384 && h is >= 180 and <= 16384 ? (w, h) : null;
    }

    /// <summary>The folder as a full path, created when missing and proven writable; otherwise an
    /// <see cref="OptionException"/> naming it and why.</summary>
    public static string UsableFolder(string dir, string label)
    {
        const string Want = "wants a folder the game can create and write";
        string full;
        try
        {
            full = Path.GetFullPath(dir);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            throw new OptionException($"{label} \"{dir}\": not a usable path ({e.Message}); {Want}");
        }
        if (File.Exists(full)) throw new OptionException($"{label} \"{dir}\": {full} is a file; {Want}");
        try
        {
            Directory.CreateDirectory(full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new OptionException($"{label} \"{dir}\": {full} cannot be created ({e.Message}); {Want}");
        }
        try
        {
            using var probe = new FileStream(Path.Combine(full, $".write-test-{Environment.ProcessId}"), FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose);
            probe.WriteByte(0);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new OptionException($"{label} \"{dir}\": {full} cannot be written ({e.Message}); {Want}");
        }
        return full;
    }

    /// <summary>Why the window cannot open here, or null: on Linux a window needs an X or Wayland display, which is
    /// found before the window library is touched (without one it would end the process).</summary>
    public static string? MissingDisplay(Func<string, string?> environment)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        if (!string.IsNullOrEmpty(environment("DISPLAY")) || !string.IsNullOrEmpty(environment("WAYLAND_DISPLAY"))) return null;
        return "No display found (neither DISPLAY nor WAYLAND_DISPLAY is set), so the window cannot open; --headless runs the game without one";
    }
}
