/*
 * Lets the battle's result panels run without ads: leaving goes straight to the next scene, and
 * the reward button depends on a slot list shared class-wide.
 */
using BeetleSummer.Engine;

namespace BeetleSummer.Game;

// Stand-ins for the ad placements until the ad branch is merged: no ad ever loads.

public sealed class AdmobControl : Behaviour
{
    public static void AdClose() { }
}

public sealed class InterstitialControl : Behaviour
{
    public string NextScene = "";

    public void Open()
    {
        Debug.Log("(AdmobI)次のシーン >- " + NextScene);
        World.Scenes.LoadSceneAsync(NextScene);
    }
}

public sealed class RewordControl : Behaviour
{
    public static List<ReCon> reworldList = [];

    /// <summary>
    /// With no slot whose adStart is set, as in an empty list, this returns false and bMain.Success
    /// hides the ad button.
    /// </summary>
    public static bool AdStart(out ReCon? re)
    {
        re = reworldList.FirstOrDefault(r => r.adStart);
        return re is not null;
    }

    public static void Restart() { }
}

public sealed class ReCon
{
    public delegate void RewardCallback();

    public bool adStart;
    /// <summary>
    /// bMain.SuccessAdmob assigns this before it calls RewardStart.
    /// </summary>
    public RewardCallback? _RewardCallback;

    public void RewardStart() { }
}
