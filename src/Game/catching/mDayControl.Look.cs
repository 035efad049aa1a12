using System.Numerics;
using BeetleSummer.Engine;

namespace BeetleSummer.Game;

// How the clock looks: backdrops fitted to the view, the sky or the catching map by quarter (with the own layers of
// the stream and the night forest), the hour's tint over the maps, the sun and the moon, and the petals of spring
// and the snow of winter.
public sealed partial class mDayControl
{
    // Sky colours by quarter: the camera shows the last quarter's, the overlay fades in the current one.
    private static readonly string[] Sky = ["#B4FFFD", "#00FFFB", "#FFAD40", "#5A5855"];

    // Catching maps: the lower and the upper layer's picture (1 day, 2 evening, 3 night) by quarter.
    private static readonly (int Lower, int Upper)[] MapLayers = [(3, 1), (1, 1), (1, 2), (2, 3)];
    private static readonly string[] FirstMaps = ["maplvl1", "maplvl3", "maplvl4"];
    private static readonly string[] MapSet2 = ["Sprites/map2_1", "Sprites/map2_2", "Sprites/map2_3"];
    private static readonly string[] MapSet1 = ["Sprites/map1_1", "Sprites/map1_2", "Sprites/map1_3"];

    // Areas 3 and 4 lay their own pictures over the shared ones: the stream's pond and reeds, the night forest's veil.
    // They cross-fade from the lower ("own1") to the upper ("own2") picture, as both are partly see-through.
    private static readonly string[] OwnSet3 = ["Sprites/map3_1", "Sprites/map3_2", "Sprites/map3_3"];
    private static readonly string[] OwnSet4 = ["Sprites/map4_1", "Sprites/map4_2", "Sprites/map4_3"];

    // The hour's tint over the maps ("daytint"): a light dawn, the clear day, a warm evening and the blue of night.
    private static readonly Color[] HourTints =
    [
        new(1f, 0.84f, 0.62f, 0.16f),
        new(1f, 1f, 1f, 0f),
        new(1f, 0.52f, 0.22f, 0.26f),
        new(0.08f, 0.12f, 0.36f, 0.46f),
    ];

    /// <summary>The tint of the maps in quarter <paramref name="quarter"/>, <paramref name="fade"/> of the way from the
    /// last quarter's (it fades in over two seconds, as the catching map's pictures do).</summary>
    public static Color HourTint(int quarter, float fade)
    {
        var from = HourTints[(quarter + 3) % 4];
        var to = HourTints[quarter];
        var k = Math.Clamp(fade, 0f, 1f);
        return new Color(from.r + (to.r - from.r) * k, from.g + (to.g - from.g) * k, from.b + (to.b - from.b) * k, from.a + (to.a - from.a) * k);
    }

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
        Fit("daytint");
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
                if (GO("daytint")?.GetComponent<SpriteRenderer>() is { } tint) tint.color = HourTint(idx, _alf);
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
        var own = name switch { "maplvl3" => OwnSet3, "maplvl4" => OwnSet4, _ => null };
        if (own is null) return;
        var fade = Math.Clamp(_alf, 0f, 1f);
        if (map.Child("own1")?.GetComponent<SpriteRenderer>() is { } ownLow)
        {
            // Once the upper picture has faded in, the lower one is not drawn at all: a picture the size of the view
            // costs a full screen of blending even where it shows nothing.
            ownLow.sprite = fade < 1 ? LoadSprite(own[lower - 1]) : null;
            ownLow.color = Color.White.WithAlpha(1 - fade);
        }
        if (map.Child("own2")?.GetComponent<SpriteRenderer>() is { } ownUp)
        {
            ownUp.sprite = LoadSprite(own[upper - 1]);
            ownUp.color = Color.White.WithAlpha(fade);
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
