using System.Globalization;

namespace BeetleSummer.Game;

/// <summary>How the game's ads are set up: the ad-unit ids (production, and the test ids the debug switch
/// selects) and how the simulated network behaves. The defaults are the game's own; the desktop passes its settings in.</summary>
public sealed record AdSettings
{
    /// <summary>False: no ad ever loads (the placements stay empty and every screen goes on without them).</summary>
    public bool Enabled { get; init; } = true;

    public string BannerId { get; init; } = "sim-pub-7731904/banner-0001";
    public string InterstitialId { get; init; } = "sim-pub-7731904/interstitial-0001";
    public string RewardedId { get; init; } = "sim-pub-7731904/rewarded-0001";

    public string TestBannerId { get; init; } = "sim-pub-test/banner";
    public string TestInterstitialId { get; init; } = "sim-pub-test/interstitial";
    public string TestRewardedId { get; init; } = "sim-pub-test/rewarded";

    /// <summary>Game seconds from a load request to its loaded (or failed) event.</summary>
    public float LoadDelay { get; init; } = 1f;

    /// <summary>Share of load requests that get an ad, 0..1.</summary>
    public double FillRate { get; init; } = 1.0;

    /// <summary>Game seconds a full-window ad runs before its reward is earned or it can be closed.</summary>
    public float Countdown { get; init; } = 5f;

    /// <summary>True in tests and scripts: a full-window ad closes itself at the end of its countdown.
    /// False when a player is at the window: they close it with its close control.</summary>
    public bool AutoClose { get; init; } = true;

    public const float MaxLoadDelay = 60f;
    public const float MinCountdown = 1f, MaxCountdown = 60f;

    /// <summary>Throws <see cref="ArgumentException"/> naming the first setting that is out of range.</summary>
    public AdSettings Validated()
    {
        static string F(double v) => v.ToString(CultureInfo.InvariantCulture);
        if (!(LoadDelay >= 0 && LoadDelay <= MaxLoadDelay)) throw new ArgumentException($"the ad load delay must be 0 to {F(MaxLoadDelay)} seconds (got {F(LoadDelay)})");
        if (!(FillRate >= 0 && FillRate <= 1)) throw new ArgumentException($"the ad fill rate must be 0 to 1 (got {F(FillRate)})");
        if (!(Countdown >= MinCountdown && Countdown <= MaxCountdown)) throw new ArgumentException($"the ad countdown must be {F(MinCountdown)} to {F(MaxCountdown)} seconds (got {F(Countdown)})");
        foreach (var (name, id) in new[] { ("banner", BannerId), ("interstitial", InterstitialId), ("rewarded", RewardedId), ("test banner", TestBannerId), ("test interstitial", TestInterstitialId), ("test rewarded", TestRewardedId) })
        {
            if (string.IsNullOrWhiteSpace(id) || id.Any(char.IsWhiteSpace)) throw new ArgumentException($"the {name} ad-unit id must be a non-empty id without spaces (got \"{id}\")");
        }
        return this;
    }
}
