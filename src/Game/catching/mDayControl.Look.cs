using System.Numerics;
using BeetleSummer.Engine;

namespace BeetleSummer.Game;

// How the clock looks: backdrops fitted to the view, the sky or the catching map by quarter, the sun and the moon,
// and the petals of spring and the snow of winter.
public sealed partial class mDayControl
{
    // Sky colours by quarter: the camera shows the last quarter's, the overlay fades in the current one.
    private static readonly string[] Sky = ["#B4FFFD", "#00FFFB", "#FFAD40", "#5A5855"];

    // Catching maps: the lower and the upper layer's picture (1 day, 2 evening, 3 night) by quarter.
    private static readonly (int Lower, int Upper)[] MapLayers = [(3, 1), (1, 1), (1, 2), (2, 3)];
    private static readonly string[] FirstMaps = ["maplvl1", "maplvl3", "maplvl4"];
    private static readonly string[] MapSet2 = ["Sprites/map2_1", "Sprites/map2_2", "Sprites/map2_3"];
    private static readonly string[] MapSet1 = ["Sprites/map1_1", "Sprites/map1_2", "Sprites/map1_3"];

    // The backdrops are stretched over the view; a scene may carry the clock without them.
    private void FitBackdrops()
    {
        if (Scene == "mushitori")
        {
            Fit("maplvl1");
            return;
        }
        trees = [.. World.FindWithTag("tree")];
        Fit("dmyback");
        Fit("map1");
    }

    private void Fit(string name)
    {
        try
        {
            FillScreen(GO(name)!);
        }
        catch (Exception)
        {
            // Not in this scene, or not a sprite.
        }
    }

    /// <summary>Applies the look of quarter <paramref name="idx"/> (0..3) to this scene.</summary>
    public void scMapUpdate2(int idx)
    {
        switch (Scene)
        {
            case "Traning":
                break;
            case "Koya" or "btlShop":
                if (GO("mad2")?.GetComponent<SpriteRenderer>() is { } window) window.sprite = LoadSprite(idx == 3 ? "Sprites/mad1" : "Sprites/mad2");
                break;
            case "mushitori":
                CatchingMap(idx);
                break;
            default:
                if (_mainCamera is { } cam) cam.backgroundColor = toColor(Sky[(idx + 3) % 4], 1);
                if (GO("dmyback") is { } overlay) SetColor(overlay, Sky[idx], _alf);
                break;
        }
    }

    private void CatchingMap(int idx)
    {
        var name = "maplvl2";
        foreach (var n in FirstMaps)
        {
            if (GO(n) is not { ActiveInHierarchy: true }) continue;
            name = n;
            break;
        }
        var map = GO(name);
        if (map is null) return;
        var set = name is "maplvl1" or "maplvl3" ? MapSet2 : MapSet1;
        var (lower, upper) = MapLayers[idx];
        if (map.Child("map1")?.GetComponent<SpriteRenderer>() is { } low) low.sprite = LoadSprite(set[lower - 1]);
        if (map.Child("map2") is { } top && top.GetComponent<SpriteRenderer>() is { } up)
        {
            up.sprite = LoadSprite(set[upper - 1]);
            SetColor(top, "#FFFFFF", _alf);
        }
    }

    private void MoveToward(string name, string marker, float dt)
    {
        var o = GO(name);
        var m = GO(marker);
        if (o is null || m is null) return;
        var to = m.Position with { Z = o.Position.Z };
        var d = to - o.Position;
        var step = dt * 0.1f;
        o.Position = d.Length() <= step ? to : o.Position + Vector3.Normalize(d) * step;
    }

    private void PlaceAt(string name, string marker)
    {
        var o = GO(name);
        var m = GO(marker);
        if (o is not null && m is not null) o.Position = m.Position with { Z = o.Position.Z };
    }

    public override void TimeUpdate()
    {
        if (Scene != "mushitori") hirahira();
    }

    /// <summary>Drops one cherry petal in spring or one snowflake in winter from a random point of the top edge.</summary>
    public void hirahira()
    {
        string template;
        if (kisetu < 3)
        {
            template = "Prefab/sakura";
            _TimeCountVal = 0.5f;
        }
        else if (kisetu > 8)
        {
            template = "Prefab/yuki";
            _TimeCountVal = 0.1f;
        }
        else return;
        var flake = Copy(template);
        var lb = CamLeftBottom();
        var rt = CamRightTop();
        flake.Position = new Vector3(World.Random.Range(lb.X, rt.X), rt.Y, 0);
    }
}
