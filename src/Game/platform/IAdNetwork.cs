namespace BeetleSummer.Game;

/// <summary>
/// The advertising network as the game sees it: banner, interstitial and rewarded ads with load, show and events.
/// Every event of every ad reaches its handlers on the frame loop, whatever thread the network itself uses.
/// </summary>
public interface IAdNetwork
{
    /// <summary>Readies the network; <paramref name="onComplete"/> runs on the frame loop when it is ready.</summary>
    void Initialize(Action<AdInitStatus>? onComplete);

    IBannerView CreateBanner(string adUnitId, AdSize size, AdPosition position);
    IInterstitialAd CreateInterstitial(string adUnitId);
    IRewardedAd CreateRewarded(string adUnitId);
}

/// <summary>A plain ad request: the game asks for no options.</summary>
public sealed class AdRequest;

public sealed class AdInitStatus;

public enum AdSize { Banner }

public enum AdPosition { Bottom, Top }

/// <summary>Why a load or a show failed.</summary>
public sealed class AdErrorEventArgs(string message) : EventArgs
{
    public string Message { get; } = message;
    public override string ToString() => Message;
}

/// <summary>What a rewarded ad grants (the game grants its own rewards; this only says the ad was watched).</summary>
public sealed class AdReward(string type, double amount) : EventArgs
{
    public string Type { get; } = type;
    public double Amount { get; } = amount;
}

/// <summary>Anything the network loads.</summary>
public interface IAd
{
    string AdUnitId { get; }
    void LoadAd(AdRequest request);
    bool IsLoaded();

    /// <summary>Releases the ad; no event of it is delivered afterwards.</summary>
    void Destroy();

    event EventHandler<EventArgs>? OnAdLoaded;
    event EventHandler<AdErrorEventArgs>? OnAdFailedToLoad;
}

public interface IBannerView : IAd;

/// <summary>An ad that covers the whole window while it shows.</summary>
public interface IFullScreenAd : IAd
{
    /// <summary>Shows the loaded ad; what follows comes as events (opening, then closed; or failed to show).</summary>
    void Show();

    event EventHandler<EventArgs>? OnAdOpening;
    event EventHandler<EventArgs>? OnAdClosed;
    event EventHandler<AdErrorEventArgs>? OnAdFailedToShow;
}

public interface IInterstitialAd : IFullScreenAd
{
    event EventHandler<EventArgs>? OnAdLeavingApplication;
}

public interface IRewardedAd : IFullScreenAd
{
    /// <summary>The player watched to the end; comes before the closed event.</summary>
    event EventHandler<AdReward>? OnUserEarnedReward;
}
