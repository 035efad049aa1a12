using BeetleSummer.Engine;

namespace BeetleSummer.Game;

// What the catch asks of the ad placements (the rewarded pool and the interstitial on "Admob") and of the day clock.
public sealed partial class mMain
{
    /// <summary>True when the pool has a loaded rewarded ad; otherwise the pool is asked to reload.</summary>
    private static bool RewardedReady()
    {
        if (RewordControl.AdStart(out _)) return true;
        RewordControl.Restart();
        return false;
    }

    /// <summary>Shows the first ready rewarded ad with <see cref="AdmobEnd"/> as its reward; false when none is ready.</summary>
    private bool ShowRewarded()
    {
        foreach (var re in RewordControl.reworldList)
        {
            if (!re.adStart) continue;
            re._RewardCallback = AdmobEnd;
            re.RewardStart();
            return true;
        }
        return false;
    }

    private void OpenInterstitial()
    {
        var placement = GO("Admob")?.GetComponent<InterstitialControl>();
        if (placement != null) placement.Open();
        else LoadScene("musitoriMap");
    }

    // The day keeps its time while the results show.
    private void StopClock()
    {
        var clock = GO("DayControl")?.GetComponent<mDayControl>();
        if (clock != null) clock.DayStart = false;
    }
}
