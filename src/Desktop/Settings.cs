using System.Globalization;
using Microsoft.Extensions.Configuration;

namespace BeetleSummer.Desktop;

/// <summary>The game's settings: from appsettings.json beside the executable, then BEETLE_ environment variables,
/// then the command line (later sources win).</summary>
public sealed class Settings
{
    public string? DataDir { get; set; }
    public string? Lang { get; set; }
    public int? Seed { get; set; }
    public float? FixedDt { get; set; }
    public bool Headless { get; set; }
    public string? Script { get; set; }
    public string? Window { get; set; }
    public bool Fullscreen { get; set; }
    public string LogLevel { get; set; } = "Information";

    // The ads: on or off, the ad-unit ids, and how the simulated network behaves (unset: the game's defaults).
    public string Ads { get; set; } = "on";
    public string? AdBannerId { get; set; }
    public string? AdInterstitialId { get; set; }
    public string? AdRewardedId { get; set; }
    public string? AdTestBannerId { get; set; }
    public string? AdTestInterstitialId { get; set; }
    public string? AdTestRewardedId { get; set; }
    public float? AdLoadDelay { get; set; }
    public double? AdFillRate { get; set; }
    public float? AdCountdown { get; set; }

    private static readonly Dictionary<string, string> Switches = new(StringComparer.Ordinal)
    {
        ["--data-dir"] = "DataDir", ["--lang"] = "Lang", ["--seed"] = "Seed", ["--fixed-dt"] = "FixedDt",
        ["--headless"] = "Headless", ["--script"] = "Script", ["--window"] = "Window", ["--fullscreen"] = "Fullscreen",
        ["--log-level"] = "LogLevel", ["--ads"] = "Ads", ["--ad-load-delay"] = "AdLoadDelay", ["--ad-fill-rate"] = "AdFillRate",
        ["--ad-countdown"] = "AdCountdown",
    };

    public static Settings Read(string[] args)
    {
        // Flags without a value ("--headless") get "true" so the command-line provider can read them.
        var expanded = new List<string>();
        for (var i = 0; i < args.Length; i++)
        {
            expanded.Add(args[i]);
            if (args[i] is "--headless" or "--fullscreen" && (i + 1 >= args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal))) expanded.Add("true");
            else if (args[i].StartsWith("--", StringComparison.Ordinal) && !Switches.ContainsKey(args[i].Split('=')[0]))
                throw new ArgumentException($"unknown option {args[i]} (known: {string.Join(", ", Switches.Keys)})");
        }
        var config = new ConfigurationBuilder()
            .AddJsonFile(Path.Combine(AppContext.BaseDirectory, "appsettings.json"), optional: true)
            .AddEnvironmentVariables("BEETLE_")
            .AddCommandLine([.. expanded], Switches)
            .Build();
        return config.Get<Settings>() ?? new Settings();
    }

    /// <summary>The data folder: the setting, else "BeetleSummer" in the per-user local application data folder.</summary>
    public string ResolveDataDir()
    {
        var dir = DataDir;
        if (string.IsNullOrWhiteSpace(dir))
        {
            var local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create);
            if (string.IsNullOrEmpty(local)) local = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
            dir = Path.Combine(local, "BeetleSummer");
        }
        dir = Path.GetFullPath(dir);
        Directory.CreateDirectory(dir);
        return dir;
    }

    /// <summary>The ad settings; throws <see cref="ArgumentException"/> for a value out of range.</summary>
    public Game.AdSettings AdSettings()
    {
        var d = new Game.AdSettings();
        var enabled = Ads.Trim().ToLowerInvariant() switch
        {
            "on" or "true" => true,
            "off" or "false" => false,
            _ => throw new ArgumentException($"--ads wants on or off (got \"{Ads}\")"),
        };
        return new Game.AdSettings
        {
            Enabled = enabled,
            BannerId = AdBannerId ?? d.BannerId,
            InterstitialId = AdInterstitialId ?? d.InterstitialId,
            RewardedId = AdRewardedId ?? d.RewardedId,
            TestBannerId = AdTestBannerId ?? d.TestBannerId,
            TestInterstitialId = AdTestInterstitialId ?? d.TestInterstitialId,
            TestRewardedId = AdTestRewardedId ?? d.TestRewardedId,
            LoadDelay = AdLoadDelay ?? d.LoadDelay,
            FillRate = AdFillRate ?? d.FillRate,
            Countdown = AdCountdown ?? d.Countdown,
            // A player at the window closes full-window ads; scripts and headless runs let them close themselves.
            AutoClose = Headless || Script is not null,
        }.Validated();
    }

    public (int Width, int Height) WindowSize()
    {
        if (string.IsNullOrWhiteSpace(Window)) return (1280, 720);
        var parts = Window.ToLowerInvariant().Split('x');
        if (parts.Length == 2 && int.TryParse(parts[0], CultureInfo.InvariantCulture, out var w) && int.TryParse(parts[1], CultureInfo.InvariantCulture, out var h) && w >= 320 && h >= 180)
            return (w, h);
        throw new ArgumentException($"--window wants WIDTHxHEIGHT, like 1280x720 (got \"{Window}\")");
    }
}
