using BeetleSummer.Engine;

namespace BeetleSummer.Game;

/// <summary>The interstitial before a scene change: requested when its scene starts; <see cref="Open"/> shows it
/// and goes on to <see cref="NextScene"/> when it is closed, or goes on at once when there is no ad to show.</summary>
public sealed class InterstitialControl : Behaviour
{
    [NotData] public IInterstitialAd? interstitial;

    /// <summary>The scene to load after the ad (scene data).</summary>
    public string NextScene = "";

    private bool _showing;

    protected override void OnStart() => RequestInterstitial();

    private void RequestInterstitial()
    {
        var settings = AdNetworks.SettingsOf(World);
        var id = AdmobControl.Debug ? settings.TestInterstitialId : settings.InterstitialId;
        interstitial = AdNetworks.For(World).CreateInterstitial(id);
        interstitial.OnAdLoaded += HandleOnAdLoaded;
        interstitial.OnAdFailedToLoad += HandleOnAdFailedToLoad;
        interstitial.OnAdOpening += HandleOnAdOpened;
        interstitial.OnAdClosed += HandleOnAdClosed;
        // An ad that cannot be shown must not leave the player on this screen.
        interstitial.OnAdFailedToShow += HandleOnAdFailedToShow;
        interstitial.LoadAd(new AdRequest());
    }

    /// <summary>Shows the ad if it has loaded (the scene changes when it is closed), else changes scene at once.</summary>
    public void Open()
    {
        if (_showing) return; // a second tap while the ad is up
        if (interstitial is not null && interstitial.IsLoaded())
        {
            _showing = true;
            interstitial.Show();
        }
        else
        {
            LoadNextScene();
        }
    }

    public void LoadNextScene()
    {
        Debug.Log("(AdmobI)次のシーン >- " + NextScene);
        World.Scenes.LoadSceneAsync(NextScene);
    }

    protected override void OnDestroyed()
    {
        interstitial?.Destroy();
        interstitial = null;
    }

    public void HandleOnAdLoaded(object? sender, EventArgs args) { }

    public void HandleOnAdFailedToLoad(object? sender, AdErrorEventArgs args) { }

    public void HandleOnAdOpened(object? sender, EventArgs args) { }

    public void HandleOnAdClosed(object? sender, EventArgs args)
    {
        _showing = false;
        LoadNextScene();
    }

    public void HandleOnAdLeavingApplication(object? sender, EventArgs args) { }

    public void HandleOnAdFailedToShow(object? sender, AdErrorEventArgs args)
    {
        _showing = false;
        Debug.Log("(AdmobI)HandleOnAdFailedToShow >- " + args.Message);
        LoadNextScene();
    }
}
