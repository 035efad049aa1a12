using BeetleSummer.Engine;

namespace BeetleSummer.Game;

/// <summary>
/// The pool of rewarded ads that every screen shares: two slots, each loading an ad and loading the next one when
/// its ad is closed. The pool is class-wide, so it outlives scene changes; <see cref="Restart"/> rebuilds it at
/// most once a minute while no slot is ready.
/// </summary>
public sealed class RewordControl : Behaviour
{
    public static string adUnitId;

    /// <summary>Game time (seconds) of the last pool build or successful load.</summary>
    public static double actionTime;

    public static List<ReCon> reworldList;

    static RewordControl()
    {
        adUnitId = AdNetworks.SettingsOf(null).RewardedId;
        actionTime = 0;
        reworldList = [];
    }

    /// <summary>Class-wide state starts afresh for a new world (with that world's ad settings).</summary>
    public static void ResetClassState()
    {
        adUnitId = AdNetworks.SettingsOf(World.Current).RewardedId;
        actionTime = 0;
        // The same list object, emptied: the game-wide reset of statics keeps each declared collection.
        reworldList.Clear();
    }

    internal static double Now => World.Current?.Time.Time ?? 0;

    protected override void OnStart() => Init();

    /// <summary>Builds the pool of two slots if it is empty.</summary>
    public static void Init()
    {
        try
        {
            if (AdmobControl.Debug) adUnitId = AdNetworks.SettingsOf(World.Current).TestRewardedId;
            if (reworldList.Count > 0) return;
            for (var i = 0; i < 2; i++)
            {
                var re = new ReCon(adUnitId);
                re.CreateAndLoadRewardedAd();
                reworldList.Add(re);
            }
            actionTime = Now;
        }
        catch (Exception e)
        {
            Debug.Log(e.ToString());
        }
    }

    /// <summary>Rebuilds the pool when no slot is ready and the last build or load is more than 60 seconds old.</summary>
    public static void Restart()
    {
        try
        {
            if (AdStart(out _)) return;
            if (Now - actionTime > 60)
            {
                var old = reworldList;
                reworldList = [];
                foreach (var re in old) re.Release();
                Init();
            }
        }
        catch (Exception e)
        {
            Debug.Log(e.ToString());
        }
    }

    /// <summary>The first ready slot, if any.</summary>
    public static bool AdStart([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out ReCon? re)
    {
        try
        {
            foreach (var r in reworldList)
            {
                if (r.adStart)
                {
                    re = r;
                    return true;
                }
            }
        }
        catch (Exception e)
        {
            Debug.Log(e.ToString());
        }
        re = null;
        return false;
    }
}

/// <summary>One slot of the rewarded pool: its current ad, whether that ad can be shown, and what to call when
/// the player has earned the reward.</summary>
public sealed class ReCon
{
    public delegate void RewardCallback();

    public string adUnitId;
    public IRewardedAd? rewardedAd;

    /// <summary>True while the slot's ad has loaded and can be shown (and while it shows).</summary>
    public bool adStart;

    /// <summary>Set by a screen just before <see cref="RewardStart"/>; stays until a screen replaces it.</summary>
    public RewardCallback? _RewardCallback;

    public ReCon(string id) => adUnitId = id;

    public void CreateAndLoadRewardedAd()
    {
        adStart = false;
        var world = World.Current ?? throw new InvalidOperationException("no world on this thread for the rewarded ad");
        var old = rewardedAd;
        rewardedAd = AdNetworks.For(world).CreateRewarded(adUnitId);
        rewardedAd.OnAdLoaded += HandleRewardedAdLoaded;
        rewardedAd.OnAdOpening += HandleRewardedAdOpening;
        rewardedAd.OnAdFailedToShow += HandleRewardedAdFailedToShow;
        rewardedAd.OnUserEarnedReward += HandleUserEarnedReward;
        rewardedAd.OnAdClosed += HandleRewardedAdClosed;
        rewardedAd.LoadAd(new AdRequest());
        old?.Destroy(); // the ad that was shown is spent
    }

    /// <summary>Shows the slot's ad.</summary>
    public void RewardStart() => rewardedAd?.Show();

    /// <summary>Lets go of the slot's ad (the pool is being rebuilt).</summary>
    internal void Release()
    {
        rewardedAd?.Destroy();
        rewardedAd = null;
        adStart = false;
    }

    public void HandleRewardedAdLoaded(object? sender, EventArgs args)
    {
        Debug.Log("HandleRewardedAdLoaded event received");
        if (rewardedAd is not null && rewardedAd.IsLoaded())
        {
            adStart = true;
            RewordControl.actionTime = RewordControl.Now;
        }
    }

    public void HandleRewardedAdFailedToLoad(object? sender, AdErrorEventArgs args) =>
        Debug.Log("HandleRewardedAdFailedToLoad event received with message: " + args.Message);

    public void HandleRewardedAdOpening(object? sender, EventArgs args) => Debug.Log("HandleRewardedAdOpening event received");

    public void HandleRewardedAdFailedToShow(object? sender, AdErrorEventArgs args) =>
        Debug.Log("HandleRewardedAdFailedToShow event received with message: " + args.Message);

    public void HandleRewardedAdClosed(object? sender, EventArgs args)
    {
        CreateAndLoadRewardedAd();
        Debug.Log("HandleRewardedAdClosed event received");
    }

    public void HandleUserEarnedReward(object? sender, AdReward args)
    {
        Debug.Log("***** >- HandleUserEarnedReward");
        try
        {
            _RewardCallback?.Invoke();
        }
        catch (Exception e)
        {
            Debug.Log("Exception >- " + e);
        }
    }
}
