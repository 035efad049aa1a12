using BeetleSummer.Engine;

namespace BeetleSummer.Game;

/// <summary>The banner placement: one banner at the bottom of the window for the whole game, made by the first
/// placement that starts and kept across scenes until <see cref="AdClose"/> removes it.</summary>
public sealed class AdmobControl : Behaviour
{
    /// <summary>True selects the network's test ids for all three placements. Nothing in the game sets it.</summary>
    public static bool Debug;

    /// <summary>The banner's production ad-unit id (from the settings).</summary>
    public string adUnitId_Android;

    /// <summary>The one banner of the whole game, or none.</summary>
    public static IBannerView? bannerView;

    public AdmobControl() => adUnitId_Android = AdNetworks.SettingsOf(World.Current).BannerId;

    /// <summary>Class-wide state starts afresh for a new world.</summary>
    public static void ResetClassState()
    {
        Debug = false;
        bannerView = null;
    }

    protected override void OnStart()
    {
        AdNetworks.For(World).Initialize(static _ => { });
        RequestBanner();
    }

    public void RequestBanner()
    {
        if (bannerView is not null) return;
        var id = Debug ? AdNetworks.SettingsOf(World).TestBannerId : adUnitId_Android;
        bannerView = AdNetworks.For(World).CreateBanner(id, AdSize.Banner, AdPosition.Bottom);
        bannerView.LoadAd(new AdRequest());
    }

    /// <summary>Removes the banner, if there is one.</summary>
    public static void AdClose()
    {
        if (bannerView is null) return;
        bannerView.Destroy();
        bannerView = null;
    }
}
