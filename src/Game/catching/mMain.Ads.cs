using BeetleSummer.Engine;

namespace BeetleSummer.Game;

// What the catch asks of the ad placements and of the day clock.
public sealed partial class mMain
{
    private bool RewardedReady() => false;

    private bool ShowRewarded() => false;

    private void OpenInterstitial() => LoadScene("musitoriMap");

    private void StopClock() { }
}
