using System.Globalization;
using System.Numerics;
using BeetleSummer.Engine;

namespace BeetleSummer.Game;

/// <summary>
/// The trophy screen: four trophies of three medals each, lit up to the level the home hub stored for them (the hub
/// awards the levels when it opens; this screen only shows them and never writes a record). A tap on a trophy opens
/// the panel with the texts of its three medals.
/// </summary>
public sealed class knMain : Base
{
    public override string RecordNotice(Type record) => "trfrecbad";

    public override void Start2()
    {
        if (GO("bk") is { } bk) FillScreen(bk);
        if (GO("LeftTop") is { } corner) corner.Position = new Vector3(CamLeftBottom().X, CamRightTop().Y, 0);

        var main = Records.Main("every medal stays dark");
        for (var t = 1; t <= TrophyRules.Count; t++)
        {
            var trophy = GO("trfBtn" + t.ToString(CultureInfo.InvariantCulture));
            if (trophy is null)
            {
                Debug.LogWarning("trophies: the screen has no \"trfBtn" + t.ToString(CultureInfo.InvariantCulture) + "\"");
                continue;
            }
            var level = main is null ? 0 : TrophyRules.Level(main, t);
            for (var m = 1; m <= TrophyRules.Medals; m++)
            {
                var medal = trophy.Child("mdr" + m.ToString(CultureInfo.InvariantCulture));
                if (medal is null) continue;
                SetColor(medal, TrophyRules.Lit(level, m) ? "#FFFFFF" : "#000000", 1);
            }
        }
    }

    public override void Update2() { }

    /// <summary>A trophy's tap (1 to 4) opens the panel with its three medal texts; 0 closes the panel.</summary>
    public void Click(int idx)
    {
        audioSource?.PlayOneShot(audPuni);
        var canvas = GO("Canvas") ?? throw new InvalidOperationException("the trophy screen has no \"Canvas\"");
        var panel = canvas.Child("back") ?? throw new InvalidOperationException("\"Canvas\" has no \"back\"");
        if (idx == 0)
        {
            panel.SetActive(false);
            BackGivesWay(false);
            return;
        }
        if (idx is < 1 or > TrophyRules.Count)
        {
            Debug.LogWarning("trophies: there is no trophy " + idx.ToString(CultureInfo.InvariantCulture));
            return;
        }
        panel.SetActive(true);
        BackGivesWay(true);
        var image = panel.Child("Image") ?? throw new InvalidOperationException("\"Canvas/back\" has no \"Image\"");
        var trophy = idx.ToString(CultureInfo.InvariantCulture);
        // The top line is the first medal, the bottom one the third.
        SetText(image, "txt3", Msg("DtlCom" + trophy + "1", ""));
        SetText(image, "txt2", Msg("DtlCom" + trophy + "2", ""));
        SetText(image, "txt1", Msg("DtlCom" + trophy + "3", ""));
    }

    /// <summary>The back control: to the home hub.</summary>
    public void goMap() => LoadScene("SampleScene");

    private static void SetText(SceneObject image, string name, string text)
    {
        if (image.Child(name)?.GetComponent<Label>() is { } label) label.text = text;
    }

    // Escape presses the first back control that takes taps: while the panel lies over the trophies the screen's own
    // back control gives way, so Escape closes the panel as its close control would.
    private void BackGivesWay(bool covered)
    {
        if (GO("backbtn")?.GetComponent<Button>() is { } back) back.interactable = !covered;
    }
}

/// <summary>Which record field holds each trophy's level and which of its medals that level lights.</summary>
public static class TrophyRules
{
    public const int Count = 4;
    public const int Medals = 3;

    /// <summary>The stored level of trophy <paramref name="trophy"/> (1 catching, 2 battles, 3 raising, 4 the book).</summary>
    public static int Level(dDataMain main, int trophy) => trophy switch
    {
        1 => main.trfSaisyu,
        2 => main.trfBattle,
        3 => main.trfHuka,
        4 => main.trfComp,
        _ => throw new ArgumentOutOfRangeException(nameof(trophy), trophy, "trophies are numbered 1 to 4"),
    };

    /// <summary>Medal <paramref name="medal"/> (1 to 3) is lit once the level reaches it; a hand-edited level beyond
    /// three lights all three and one below zero none.</summary>
    public static bool Lit(int level, int medal) => level >= medal;
}
