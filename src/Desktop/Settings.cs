using System.Globalization;
using Microsoft.Extensions.Configuration;

namespace BeetleSummer.Desktop;

/// <summary>The game's settings: from appsettings.json beside the executable, then BEETLE_ environment variables,
/// then the command line (later sources win). Every value is checked when read (see <see cref="Options"/>), so a
/// value that gets this far is one the game can use.</summary>
public sealed class Settings
{
    /// <summary>The desktop store page of a package ({id}), where the review control sends the player.</summary>
    public const string DefaultStorePage = "https://beetlesummer.jp/apps/{id}";

    /// <summary>Where the hub's promotion banner finds its list ("banner.xml" under each), tried in this order.</summary>
    public const string DefaultPromoUrl = "https://promo.beetlesummer.jp/PomuBanner/";
    public const string DefaultPromoFallbackUrl = "https://promo2.beetlesummer.jp/PomuBanner/";

    public string? DataDir { get; set; }
    public string? Lang { get; set; }
    public int? Seed { get; set; }
    public float? FixedDt { get; set; }
    public bool Headless { get; set; }
    public string? Script { get; set; }

    /// <summary>The script's text, read once when the settings are checked (so the file is read as it was checked).</summary>
    public string? ScriptText { get; internal set; }
    public string? Window { get; set; }
    public bool Fullscreen { get; set; }

    /// <summary>True when a source gave the fullscreen setting (it then wins over the player's stored choice).</summary>
    public bool FullscreenGiven { get; private set; }
    public string LogLevel { get; set; } = "Information";
    public string StorePage { get; set; } = DefaultStorePage;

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

    // The promotion banner's two base URLs ("off": not asked) and how long one download may take.
    public string PromoUrl { get; set; } = DefaultPromoUrl;
    public string PromoFallbackUrl { get; set; } = DefaultPromoFallbackUrl;
    public double? PromoTimeout { get; set; }

    private string[] _unknown = [];

    /// <summary>BEETLE_ variables that name no setting: ignored, and named in the log (a typo shows there).</summary>
    public IReadOnlyList<string> UnknownVariables() => _unknown;

    internal void Ignored(IEnumerable<string> names) => _unknown = [.. names];

    /// <summary>Sets the setting of an option's key from a value that has passed the option's check.</summary>
    internal void Set(string key, string value)
    {
        var inv = CultureInfo.InvariantCulture;
        switch (key)
        {
            case nameof(DataDir): DataDir = value; break;
            case nameof(Lang): Lang = value; break;
            case nameof(Seed): Seed = int.Parse(value, NumberStyles.AllowLeadingSign, inv); break;
            case nameof(FixedDt): FixedDt = float.Parse(value, NumberStyles.Float, inv); break;
            case nameof(Headless): Headless = bool.Parse(value); break;
            case nameof(Script): Script = value; break;
            case nameof(Window): Window = value; break;
            case nameof(Fullscreen): Fullscreen = bool.Parse(value); FullscreenGiven = true; break;
            case nameof(LogLevel): LogLevel = value; break;
            case nameof(StorePage): StorePage = value; break;
            case nameof(Ads): Ads = value; break;
            case nameof(AdLoadDelay): AdLoadDelay = float.Parse(value, NumberStyles.Float, inv); break;
            case nameof(AdFillRate): AdFillRate = double.Parse(value, NumberStyles.Float, inv); break;
            case nameof(AdCountdown): AdCountdown = float.Parse(value, NumberStyles.Float, inv); break;
            case nameof(AdBannerId): AdBannerId = value; break;
            case nameof(AdInterstitialId): AdInterstitialId = value; break;
            case nameof(AdRewardedId): AdRewardedId = value; break;
            case nameof(AdTestBannerId): AdTestBannerId = value; break;
            case nameof(AdTestInterstitialId): AdTestInterstitialId = value; break;
            case nameof(AdTestRewardedId): AdTestRewardedId = value; break;
            case nameof(PromoUrl): PromoUrl = value.Trim(); break;
            case nameof(PromoFallbackUrl): PromoFallbackUrl = value.Trim(); break;
            case nameof(PromoTimeout): PromoTimeout = double.Parse(value, NumberStyles.Float, inv); break;
            default: throw new ArgumentException($"{key} is not a setting", nameof(key));
        }
    }

    /// <summary>The settings from every source, checked; an <see cref="OptionException"/> names the first bad one.
    /// <paramref name="baseDir"/> holds appsettings.json; <paramref name="environment"/> defaults to the process's.</summary>
    public static Settings Read(string[] args, string? baseDir = null, IReadOnlyDictionary<string, string?>? environment = null)
    {
        var commandLine = Options.ParseCommandLine(args);
        var env = Options.FromEnvironment(environment ?? Options.ProcessEnvironment());
        var json = Path.Combine(baseDir ?? AppContext.BaseDirectory, "appsettings.json");
        IConfigurationRoot config;
        try
        {
            var builder = new ConfigurationBuilder();
            // Without the file its source is empty, and the file provider's libraries are not loaded at all.
            if (File.Exists(json)) builder.AddJsonFile(json, optional: true);
            else builder.AddInMemoryCollection();
            config = builder
                .AddInMemoryCollection(env)
                .AddInMemoryCollection(commandLine)
                .Build();
        }
        catch (Exception e) when (e is FormatException or InvalidDataException or IOException)
        {
            throw new OptionException($"{json} cannot be read: {e.InnerException?.Message ?? e.Message}");
        }
        return Options.Check(config, env.Keys);
    }

    /// <summary>The data folder: the setting, else "BeetleSummer" in the per-user local application data folder.
    /// Created when missing; <see cref="OptionException"/> when it cannot be made or written.</summary>
    public string ResolveDataDir()
    {
        var dir = DataDir;
        var named = dir is not null;
        if (string.IsNullOrWhiteSpace(dir))
        {
            var local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create);
            if (string.IsNullOrEmpty(local)) local = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
            dir = Path.Combine(local, "BeetleSummer");
        }
        return Options.UsableFolder(dir, named ? "--data-dir" : "the data folder");
    }

    /// <summary>The ad settings; <see cref="OptionException"/> for a value out of range.</summary>
    public Game.AdSettings AdSettings()
    {
        var d = new Game.AdSettings();
        try
        {
            return new Game.AdSettings
            {
                Enabled = Ads.Trim().ToLowerInvariant() is "on" or "true",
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
        catch (ArgumentException e)
        {
            throw new OptionException(e.Message);
        }
    }

    /// <summary>The promotion banner's settings; <see cref="OptionException"/> for a value the banner cannot use.</summary>
    public Game.PromoSettings PromoSettings()
    {
        static string Url(string v) => v.Equals("off", StringComparison.OrdinalIgnoreCase) ? "" : v;
        try
        {
            return new Game.PromoSettings
            {
                PrimaryBaseUrl = Url(PromoUrl),
                FallbackBaseUrl = Url(PromoFallbackUrl),
                Timeout = PromoTimeout ?? new Game.PromoSettings().Timeout,
            }.Validated();
        }
        catch (ArgumentException e)
        {
            throw new OptionException(e.Message);
        }
    }

    public (int Width, int Height) WindowSize() => Options.ParseSize(Window) ?? (1280, 720);

    /// <summary>Which of the player's stored options this run's settings override.</summary>
    public Game.GivenForRun GivenForRun() => new(Language: !string.IsNullOrWhiteSpace(Lang), Fullscreen: FullscreenGiven, WindowSize: Window is not null);

    /// <summary>The store page for the review link of a package: the setting, with "{id}" replaced by the package.</summary>
    public string StorePageFor(string packageId) => StorePage.Replace("{id}", Uri.EscapeDataString(packageId), StringComparison.Ordinal);

    internal static string Invariant(float f) => f.ToString(CultureInfo.InvariantCulture);
}
