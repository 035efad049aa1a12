using BeetleSummer.Engine;

namespace BeetleSummer.Game;

/// <summary>What every full-window ad shown from now on does.</summary>
public enum AdShowOutcome
{
    /// <summary>Runs to the end of its countdown (a rewarded ad then earns its reward).</summary>
    Complete,

    /// <summary>The player closes it at once: nothing is earned.</summary>
    Close,

    /// <summary>It cannot be shown.</summary>
    Fail,
}

/// <summary>
/// The game's own advertising network, standing in for a real one on the desktop and in tests: a banner strip at
/// the bottom of the window, full-window interstitial and rewarded ads with a countdown. Loads take a set time
/// and are filled at a set rate; events are raised on worker threads and reach the game through
/// <see cref="AdEventGate"/>, so runs replay exactly.
/// </summary>
public sealed class SimulatedAdNetwork : IAdNetwork
{
    private long _requests;

    public SimulatedAdNetwork(World world, AdSettings settings)
    {
        World = world;
        Settings = settings;
        FillRate = settings.Enabled ? settings.FillRate : 0;
        Gate = new AdEventGate(world);
    }

    public World World { get; }
    public AdSettings Settings { get; }
    public AdEventGate Gate { get; }

    /// <summary>Share of the loads asked from now on that get an ad (the script's "ads fill on|off" sets 1 or 0).</summary>
    public double FillRate { get; set; }

    /// <summary>What the full-window ads shown from now on do (the script's "ads show ...").</summary>
    public AdShowOutcome ShowOutcome { get; set; } = AdShowOutcome.Complete;

    /// <summary>The banners and full-window ads that exist and are not destroyed (for checks).</summary>
    internal List<SimulatedAd> Live { get; } = [];

    public void Initialize(Action<AdInitStatus>? onComplete) =>
        Gate.Schedule(0, static () => new AdEvent(AdEventKind.Loaded), _ => onComplete?.Invoke(new AdInitStatus()));

    public IBannerView CreateBanner(string adUnitId, AdSize size, AdPosition position) => Track(new SimulatedBanner(this, adUnitId, position));
    public IInterstitialAd CreateInterstitial(string adUnitId) => Track(new SimulatedInterstitial(this, adUnitId));
    public IRewardedAd CreateRewarded(string adUnitId) => Track(new SimulatedRewarded(this, adUnitId));

    private T Track<T>(T ad) where T : SimulatedAd
    {
        Live.Add(ad);
        return ad;
    }

    /// <summary>The outcome of the next load, fixed now (on the frame loop) and worked out later on a worker.</summary>
    internal Func<AdEvent> NextLoad()
    {
        var request = _requests++;
        var seed = World.Options.Seed;
        var rate = Settings.Enabled ? FillRate : -1;
        return () => LoadOutcome(seed, request, rate);
    }

    /// <summary>Fill depends only on the seed, the request's number and the rate, never on the game's own random
    /// source: asking for an ad does not change which bugs appear.</summary>
    internal static AdEvent LoadOutcome(int seed, long request, double rate)
    {
        if (rate < 0) return new AdEvent(AdEventKind.FailedToLoad, "ads are turned off");
        return Unit(seed, request) < rate ? new AdEvent(AdEventKind.Loaded) : new AdEvent(AdEventKind.FailedToLoad, "no ad to show (no fill)");
    }

    private static double Unit(int seed, long n)
    {
        // SplitMix64 of the seed and the request number.
        var z = unchecked((ulong)seed * 0x9E3779B97F4A7C15UL + (ulong)n + 0x632BE59BD9B4E019UL);
        z = unchecked((z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL);
        z = unchecked((z ^ (z >> 27)) * 0x94D049BB133111EBUL);
        z ^= z >> 31;
        return (z >> 11) * (1.0 / (1UL << 53));
    }

    internal void Log(string message) => World.Log.Write(LogLevel.Debug, "Ads: " + message);
}

/// <summary>An ad of the simulated network: loading, and the events it has asked the gate for.</summary>
public abstract class SimulatedAd : IAd
{
    private readonly List<long> _handles = [];

    private protected SimulatedAd(SimulatedAdNetwork network, string adUnitId)
    {
        Network = network;
        AdUnitId = adUnitId;
    }

    internal SimulatedAdNetwork Network { get; }
    public string AdUnitId { get; }
    public bool Destroyed { get; private set; }
    protected bool Loaded { get; set; }

    /// <summary>True when this ad's id is one of the test ids (its view says so).</summary>
    public bool IsTestAd => AdUnitId == Network.Settings.TestBannerId || AdUnitId == Network.Settings.TestInterstitialId || AdUnitId == Network.Settings.TestRewardedId;

    public event EventHandler<EventArgs>? OnAdLoaded;
    public event EventHandler<AdErrorEventArgs>? OnAdFailedToLoad;

    public bool IsLoaded() => Loaded && !Destroyed;

    public void LoadAd(AdRequest request)
    {
        if (Destroyed) return;
        Network.Log($"{Kind} {AdUnitId}: load asked");
        Schedule(Network.Settings.LoadDelay, Network.NextLoad(), e =>
        {
            if (e.Kind == AdEventKind.Loaded)
            {
                Loaded = true;
                Network.Log($"{Kind} {AdUnitId}: loaded");
                AfterLoad();
                OnAdLoaded?.Invoke(this, EventArgs.Empty);
            }
            else
            {
                Network.Log($"{Kind} {AdUnitId}: failed to load ({e.Message})");
                OnAdFailedToLoad?.Invoke(this, new AdErrorEventArgs(e.Message));
            }
        });
    }

    public void Destroy()
    {
        if (Destroyed) return;
        Destroyed = true;
        Loaded = false;
        foreach (var h in _handles) Network.Gate.Cancel(h);
        _handles.Clear();
        Network.Live.Remove(this);
        OnDestroy();
    }

    protected abstract string Kind { get; }
    protected virtual void AfterLoad() { }
    protected virtual void OnDestroy() { }

    /// <summary>Asks the gate for an event of this ad; it is dropped if the ad is destroyed before it is due.</summary>
    /// <summary>Takes a view off the screen at once (no longer drawn or taking clicks) and destroys it at the end of the frame.</summary>
    private protected void Hide(SceneObject view)
    {
        view.SetActive(false);
        Network.World.Destroy(view);
    }

    protected long Schedule(float delay, Func<AdEvent> work, Action<AdEvent> deliver)
    {
        long handle = -1;
        handle = Network.Gate.Schedule(delay, work, e =>
        {
            _handles.Remove(handle);
            if (!Destroyed) deliver(e);
        });
        _handles.Add(handle);
        return handle;
    }

    protected void Cancel(long handle)
    {
        Network.Gate.Cancel(handle);
        _handles.Remove(handle);
    }
}

/// <summary>A banner: once loaded, a strip at the bottom (or top) of the window until destroyed.</summary>
public sealed class SimulatedBanner : SimulatedAd, IBannerView
{
    private SceneObject? _view;

    internal SimulatedBanner(SimulatedAdNetwork network, string adUnitId, AdPosition position) : base(network, adUnitId) => Position = position;

    public AdPosition Position { get; }
    protected override string Kind => "banner";

    /// <summary>The strip in the window while the banner shows.</summary>
    public SceneObject? View => SceneObject.Alive(_view) ? _view : null;

    protected override void AfterLoad()
    {
        if (View is null) _view = AdViews.Banner(Network.World, this);
    }

    protected override void OnDestroy()
    {
        if (View is { } v) Hide(v);
        _view = null;
    }
}

/// <summary>A full-window ad: shown over everything with a countdown, then closed by itself (tests and scripts)
/// or by the player.</summary>
public abstract class SimulatedFullScreenAd : SimulatedAd, IFullScreenAd
{
    private readonly List<long> _countdown = [];
    private AdOverlay? _overlay;
    private bool _closing;

    private protected SimulatedFullScreenAd(SimulatedAdNetwork network, string adUnitId) : base(network, adUnitId) { }

    public event EventHandler<EventArgs>? OnAdOpening;
    public event EventHandler<EventArgs>? OnAdClosed;
    public event EventHandler<AdErrorEventArgs>? OnAdFailedToShow;

    public bool Showing { get; private set; }

    /// <summary>The overlay while the ad shows.</summary>
    public AdOverlay? Overlay => _overlay is not null && !_overlay.IsDestroyed ? _overlay : null;

    internal abstract bool Rewarded { get; }

    public void Show()
    {
        if (Destroyed) return;
        if (!IsLoaded() || Showing)
        {
            FailShow(Showing ? "the ad is already showing" : "the ad has not loaded");
            return;
        }
        if (Network.ShowOutcome == AdShowOutcome.Fail)
        {
            FailShow("the simulated network could not show the ad");
            return;
        }
        Loaded = false;
        Showing = true;
        _closing = false;
        var countdown = Network.Settings.Countdown;
        _overlay = AdViews.FullScreen(Network.World, this, Network.World.Time.Time + countdown, Network.Settings.AutoClose);
        Network.Log($"{Kind} {AdUnitId}: showing");
        Schedule(0, static () => new AdEvent(AdEventKind.Opening), _ => OnAdOpening?.Invoke(this, EventArgs.Empty));
        if (Network.ShowOutcome == AdShowOutcome.Close)
        {
            Close();
            return;
        }
        if (Rewarded) _countdown.Add(Schedule(countdown, static () => new AdEvent(AdEventKind.EarnedReward), _ =>
        {
            Network.Log($"{Kind} {AdUnitId}: reward earned");
            Overlay?.MarkEarned();
            Earned();
        }));
        if (Network.Settings.AutoClose) _countdown.Add(Schedule(countdown, static () => new AdEvent(AdEventKind.Closed), _ => Closed()));
    }

    /// <summary>The player closes the ad (its close control): whatever the countdown had still to do is dropped.</summary>
    public void Close()
    {
        if (!Showing || _closing) return; // a second tap before the close has gone through
        _closing = true;
        foreach (var h in _countdown) Cancel(h);
        _countdown.Clear();
        Schedule(0, static () => new AdEvent(AdEventKind.Closed), _ => Closed());
    }

    private void Closed()
    {
        if (!Showing) return;
        Showing = false;
        _countdown.Clear();
        RemoveOverlay();
        Network.Log($"{Kind} {AdUnitId}: closed");
        OnAdClosed?.Invoke(this, EventArgs.Empty);
    }

    private void FailShow(string message)
    {
        Network.Log($"{Kind} {AdUnitId}: failed to show ({message})");
        Schedule(0, () => new AdEvent(AdEventKind.FailedToShow, message), e => OnAdFailedToShow?.Invoke(this, new AdErrorEventArgs(e.Message)));
    }

    private protected virtual void Earned() { }

    private void RemoveOverlay()
    {
        if (Overlay is { } o) Hide(o.Owner);
        _overlay = null;
    }

    protected override void OnDestroy()
    {
        Showing = false;
        RemoveOverlay();
    }
}

public sealed class SimulatedInterstitial : SimulatedFullScreenAd, IInterstitialAd
{
    internal SimulatedInterstitial(SimulatedAdNetwork network, string adUnitId) : base(network, adUnitId) { }

    protected override string Kind => "interstitial";
    internal override bool Rewarded => false;

    // The simulated ads lead nowhere outside the game, so this is never raised.
    public event EventHandler<EventArgs>? OnAdLeavingApplication { add { } remove { } }
}

public sealed class SimulatedRewarded : SimulatedFullScreenAd, IRewardedAd
{
    internal SimulatedRewarded(SimulatedAdNetwork network, string adUnitId) : base(network, adUnitId) { }

    protected override string Kind => "rewarded";
    internal override bool Rewarded => true;

    public event EventHandler<AdReward>? OnUserEarnedReward;

    private protected override void Earned() => OnUserEarnedReward?.Invoke(this, new AdReward("reward", 1));
}
