/*
 * Covers what happens to a link the game wants opened, and how settings are put together from
 * appsettings.json, BEETLE_ variables and the command line. Settings.Read gets the arguments, a
 * folder and the variables as plain values, so no process is started. The two meet in
 * StorePageFor, which LinkOpener uses to turn a phone store link into a web address. The launcher
 * is passed in as a delegate, so the tests record addresses and no browser opens.
 */
using BeetleSummer.Engine;

namespace BeetleSummer.Desktop.Tests;

public class LinkOpenerTests
{
    /// <summary>
    /// Differs from the default page, so a result on this host proves that the setting was used.
    /// </summary>
    private const string Page = "https://store.example/apps/{id}";

    /// <summary>
    /// Null means refused. The id is decoded and then escaped again: "a/../b%20c" becomes
    /// "a%2F..%2Fb%20c", so its slashes cannot climb to another path of the store.
    /// </summary>
    public static TheoryData<string, string?> Links => new()
    {
        // The review control's phone link goes to the desktop store page of the setting.
        { "market://details?id=jp.beetlesummer.game", "https://store.example/apps/jp.beetlesummer.game" },
        { "market://details?id=other.app&hl=ja", "https://store.example/apps/other.app" },
        { "market://details?id=a/../b%20c", "https://store.example/apps/a%2F..%2Fb%20c" },
        { "https://beetlesummer.jp/news", "https://beetlesummer.jp/news" },
        { "http://beetlesummer.jp/", "http://beetlesummer.jp/" },
        // Everything else is refused.
        { "market://details?id=", null },
        { "market://details", null },
        { "market://search?q=beetle", null },
        { "file:///etc/passwd", null },
        { "javascript:alert(1)", null },
        { "mailto:a@b.c", null },
        { "/usr/bin/xterm", null },
        { "not a link", null },
        { "", null },
    };

    [Theory]
    [MemberData(nameof(Links))]
    public void Links_open_as_web_pages_or_are_refused_and_logged(string url, string? opens)
    {
        var log = new MemoryLogSink();
        var launched = new List<Uri>();
        var settings = Settings.Read(["--store-page", Page], Directory.CreateTempSubdirectory("beetle-links-").FullName, new Dictionary<string, string?>());
        var opener = new LinkOpener(settings.StorePageFor, log, launched.Add);

        opener.Open(url);

        // SingleOrDefault gives null when nothing was launched and throws when more than one
        // address was. AbsoluteUri keeps the escapes, which Uri.ToString would partly undo.
        Assert.Equal(opens, launched.SingleOrDefault()?.AbsoluteUri);
        if (opens is null) Assert.Contains(log.Lines, l => l.Message.StartsWith("Not opening", StringComparison.Ordinal));
    }

    [Fact]
    public void A_launcher_that_fails_is_a_warning_not_a_crash()
    {
        var log = new MemoryLogSink();
        // Win32Exception is what Process.Start throws when a program cannot be started. The test
        // passes only if Open lets no exception out and logs its message instead.
        var opener = new LinkOpener(id => Settings.DefaultStorePage.Replace("{id}", id, StringComparison.Ordinal), log,
            _ => throw new System.ComponentModel.Win32Exception("no browser"));
        opener.Open("market://details?id=jp.beetlesummer.game");
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("no browser", StringComparison.Ordinal));
    }
}

public sealed class SettingsSourceTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("beetle-settings-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    /// <summary>
    /// Each call replaces the settings file, so one test can read several variants in turn. Without
    /// env the run has no variables.
    /// </summary>
    private Settings Read(string json, string[] args, Dictionary<string, string?>? env = null)
    {
        File.WriteAllText(Path.Combine(_dir, "appsettings.json"), json);
        return Settings.Read(args, _dir, env ?? []);
    }

    /// <summary>
    /// The rows cover a value of the wrong kind, a size that is well formed but too small, broken
    /// JSON, an object or a list where one value belongs, and a file whose root is not an object.
    /// </summary>
    [Theory]
    [InlineData("{ \"Seed\": \"x\" }", "Seed in appsettings.json \"x\": wants a whole number")]
    [InlineData("{ \"Window\": \"10x10\" }", "Window in appsettings.json \"10x10\": wants WIDTHxHEIGHT")]
    [InlineData("{ \"Seed\": ", "appsettings.json cannot be read")]
    [InlineData("{ \"Seed\": { \"a\": 1 } }", "Seed in appsettings.json: wants one value, a whole number")]
    [InlineData("{ \"Lang\": [\"ja\"] }", "Lang in appsettings.json: wants one value, ja or en")]
    [InlineData("[1, 2]", "appsettings.json cannot be read")]
    public void A_bad_value_in_the_settings_file_is_named_with_the_file(string json, string says)
    {
        var e = Assert.Throws<OptionException>(() => Read(json, []));
        Assert.Contains(says, e.Message);
        // The message is printed as the one line of a refusal, so it must not contain a break,
        // even where it passes on a parser's error.
        Assert.DoesNotContain('\n', e.Message);
    }

    [Fact]
    public void Later_sources_win_and_only_the_value_in_use_is_checked()
    {
        // A bad value overridden by a later source is not the one the game uses: the later, good one counts.
        var s = Read("{ \"Seed\": \"x\", \"Lang\": \"ja\", \"FixedDt\": 0.5 }", ["--seed", "3", "--headless"], new() { ["BEETLE_Seed"] = "also bad", ["BEETLE_Lang"] = "en" });
        // Seed is bad in the file and in the variable, and 3 from the command line wins; Lang is
        // "ja" in the file and "en" from the variable; FixedDt comes from the file alone. The
        // order is file, variables, command line.
        Assert.Equal((3, "en", 0.5f, true), (s.Seed, s.Lang, s.FixedDt, s.Headless));
        Assert.Equal((1280, 720), s.WindowSize());
        Assert.Equal("https://beetlesummer.jp/apps/jp.beetlesummer.game", s.StorePageFor("jp.beetlesummer.game"));
    }

    /// <summary>
    /// The flags tell whether a value was given, not what it is: "--fullscreen=false" counts as
    /// given, so a stored full screen choice does not override it.
    /// </summary>
    public static TheoryData<string, string[], string?, bool, bool, bool> Given => new()
    {
        // appsettings.json, command line, BEETLE_Lang → the language, full screen and size the run was given
        { "{}", [], null, false, false, false },
        { "{}", ["--fullscreen", "--window", "800x600"], null, false, true, true },
        { "{}", ["--fullscreen=false"], null, false, true, false },
        { "{}", [], "ja", true, false, false },
        { "{ \"Lang\": \"en\", \"Window\": \"960x540\" }", [], null, true, false, true },
    };

    /// <summary>What a run is given from any source wins over the player's stored options for that run.</summary>
    [Theory]
    [MemberData(nameof(Given))]
    public void The_options_a_run_is_given_are_the_ones_kept_from_the_store(string json, string[] args, string? lang, bool language, bool fullscreen, bool size)
    {
        var s = Read(json, args, lang is null ? null : new() { ["BEETLE_Lang"] = lang });
        Assert.Equal(new BeetleSummer.Game.GivenForRun(language, fullscreen, size), s.GivenForRun());
    }

    [Fact]
    public void Every_option_reaches_its_setting_from_each_source()
    {
        var script = Path.Combine(_dir, "play.txt");
        // An empty file is enough, but it must exist, since a script path that leads nowhere is
        // refused.
        File.WriteAllText(script, "");
        // "-7" is taken as the value of --seed although it begins with a dash; --headless and
        // --fullscreen stand without a value and mean true.
        var s = Read("{}", ["--data-dir", "saves", "--lang", "ja", "--seed", "-7", "--fixed-dt", "0.25", "--headless", "--script", script,
            "--window", "800x600", "--fullscreen", "--log-level", "warning", "--store-page", "https://example.org/{id}", "--ads", "off",
            "--ad-load-delay", "2.5", "--ad-fill-rate", "0.75", "--ad-countdown", "3", "--ad-banner-id", "b", "--ad-interstitial-id", "i",
            "--ad-rewarded-id", "r", "--ad-test-banner-id", "tb", "--ad-test-interstitial-id", "ti", "--ad-test-rewarded-id", "tr"]);
        Assert.Equal(("saves", "ja", -7, 0.25f, true, script, "800x600", true, "warning", "https://example.org/{id}"),
            (s.DataDir, s.Lang, s.Seed, s.FixedDt, s.Headless, s.Script, s.Window, s.Fullscreen, s.LogLevel, s.StorePage));
        Assert.Equal(("off", 2.5f, 0.75, 3f, "b", "i", "r", "tb", "ti", "tr"),
            (s.Ads, s.AdLoadDelay, s.AdFillRate, s.AdCountdown, s.AdBannerId, s.AdInterstitialId, s.AdRewardedId, s.AdTestBannerId, s.AdTestInterstitialId, s.AdTestRewardedId));

        // Numbers and flags written as JSON values, and a variable named in another case, count as well.
        var j = Read("{ \"Seed\": 12, \"FixedDt\": 1e-2, \"Fullscreen\": true, \"AdFillRate\": 0 }", [], new() { ["BEETLE_headless"] = "True", ["BEETLE_adcountdown"] = "60" });
        // 0 for the fill rate and 60 for the countdown are the ends of their ranges, so this also
        // shows that the limits themselves are allowed.
        Assert.Equal((12, 0.01f, true, 0.0, true, 60f), (j.Seed, j.FixedDt, j.Fullscreen, j.AdFillRate, j.Headless, j.AdCountdown));

        // Unset, a setting keeps its default.
        var d = Read("{}", []);
        // Seed and FixedDt stay null when unset, which keeps "not given" apart from a given number
        // such as 0.
        Assert.Equal((null, null, false, "Information", Settings.DefaultStorePage, "on"), (d.Seed, d.FixedDt, d.Headless, d.LogLevel, d.StorePage, d.Ads));
        Assert.Equal([Settings.DefaultPromoUrl, Settings.DefaultPromoFallbackUrl], d.PromoSettings().Sources());

        // The promotion banner's sources: one switched off, the other from a variable.
        var p = Read("{ \"PromoTimeout\": 2.5 }", ["--promo-url", "OFF"], new() { ["BEETLE_PromoFallbackUrl"] = "http://127.0.0.1:8080/x/PomuBanner/" });
        // "OFF" in capitals counts as off and takes the first source out of the list, so only the
        // fallback is left.
        Assert.Equal(["http://127.0.0.1:8080/x/PomuBanner/"], p.PromoSettings().Sources());
        Assert.Equal(2.5, p.PromoSettings().Timeout);
    }
}
