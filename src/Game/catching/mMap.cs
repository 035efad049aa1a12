using System.Globalization;
using BeetleSummer.Engine;

namespace BeetleSummer.Game;

/// <summary>
/// The forest map: four catching areas, of which the first <c>mushitoriMapLvl</c> are open. More areas open as the
/// bug book fills (5, 20 and 40 registered kinds). Choosing an area hands it over to the catch, which starts 2.5 s
/// later. In the tutorial the map points at the first area (step 0), then leads on to the battle map (step 1).
/// </summary>
public sealed class mMap : Base
{
    /// <summary>Registered kinds needed to open area 2, 3 and 4, each from the one before.</summary>
    public static readonly int[] Thresholds = [5, 20, 40];

    // The tutorial step as the map opened: nothing on the map changes it, and the store is not read every frame.
    private int _step;

    public override void Start2()
    {
        FillScreen(GO("map1")!);
        for (var i = 1; i <= 4; i++)
        {
            var btn = GO("trbtn" + N(i))!;
            GO(btn, ["yama"])!.GetComponent<Label>()!.text = Msg("mori", "") + N(i);
            btn.SetActive(false);
        }

        var lvl = OpenAreas();
        for (var i = 1; i <= 4; i++)
        {
            if (i <= lvl) GO("trbtn" + N(i))!.SetActive(true);
            GO("lock" + N(i))?.SetActive(i > lvl);
        }
        Tutorial();
    }

    /// <summary>Opens the areas the bug book has earned, one announcement each, and returns how many are open.
    /// Saved data that cannot be read is left as it is: the player is told, and only the first area is open.</summary>
    private int OpenAreas()
    {
        var main = Records.Main("only the first area is open");
        var beetles = main is null ? null : Records.Beetles("only the first area is open");
        if (main is null || beetles is null) return 1;
        var registered = beetles.Master.Count(b => b.FLG);
        // A hand-edited level below 1 counts as the first area, so the map is never left without a way in.
        var lvl = Math.Max(1, main.mushitoriMapLvl);
        var opened = 0;
        for (var next = lvl; next <= Thresholds.Length && registered >= Thresholds[next - 1]; next++) opened++;
        if (opened == 0) return lvl;
        var saved = Records.ChangeMain(m => m.mushitoriMapLvl = lvl + opened);
        if (saved is null) return lvl;
        for (var i = 0; i < opened; i++)
        {
            audioSource?.PlayOneShot(audLvlup);
            Announce("newareaop");
        }
        return saved.mushitoriMapLvl;
    }

    public override string RecordNotice(Type record) => "maprecbad";

    private void Tutorial()
    {
        var next = GO("nxtbbnt")!;
        _step = _Tutorial;
        switch (_step)
        {
            case 0:
                next.SetActive(false);
                GO(GO("trbtn1"), ["ttlhand"])!.SetActive(true);
                AdClose();
                break;
            case 1:
                GO(next, ["hand"])!.SetActive(true);
                AdClose();
                for (var i = 1; i <= 4; i++) GO("trbtn" + N(i))!.SetActive(false);
                next.GetComponent<Simple>()!.goScene = "BattleMap";
                break;
        }
        if (next.Child("nxtlbl")?.GetComponent<Label>() is { } label) label.text = Msg(_step == 1 ? "_mapnext" : "_back", "");
        // Home is back the way the player came: the arrow says so.
        if (_step != 1 && next.Child("icon")?.GetComponent<Image>() is { } arrow) arrow.sprite = LoadSprite("Sprites/icon_back");
    }

    public override void Update2()
    {
        if (_step is 0 or 1) AdClose();
    }

    public void Click1() => TreeClick(1);
    public void Click2() => TreeClick(2);
    public void Click3() => TreeClick(3);
    public void Click4() => TreeClick(4);

    /// <summary>Chooses area <paramref name="idx"/>: the catch's own music takes over, the area and its rarity
    /// window go to the catch, and the way there starts (no second choice is possible).</summary>
    public void TreeClick(int idx)
    {
        World.Destroy(GO("_BGM"));
        _BGM.DontDestroyEnabled = true;
        mMain.bType = idx;
        (mMain.minRare, mMain.maxRare) = idx == 4 ? (4, 5) : (1, 3);
        audioSource?.PlayOneShot(audStart);
        Announce("mushitoristrt");
        foreach (var b in World.FindWithTag("btn")) b.SetActive(false);
        CallLater(nameof(goMushi), 2.5f);
    }

    public void goMushi()
    {
        LoadScene("mushitori");
        AdClose();
    }

    /// <summary>Shows a message on the announcement panel in the middle of the screen.</summary>
    private void Announce(string code)
    {
        try
        {
            var panel = Copy("Prefab/CentCom", GO("Canvas"));
            GO(panel, ["_LvlUpCom"])!.SetActive(false);
            var comment = GO(panel, ["ComComment"])!;
            comment.SetActive(true);
            comment.GetComponent<Label>()!.text = Msg(code, "");
        }
        catch (Exception e)
        {
            // The panel is only the news; the map goes on without it.
            Debug.LogWarning("mMap >- no announcement panel: " + e.Message);
        }
    }

    // The banner is hidden while the tutorial runs and when a catch starts.
    private static void AdClose() => AdmobControl.AdClose();

    private static string N(int i) => i.ToString(CultureInfo.InvariantCulture);
}
