using BeetleSummer.Engine;
using BeetleSummer.Game;
using StbImageSharp;

namespace BeetleSummer.Game.Tests.Content;

/// <summary>
/// The ad banner lies at the bottom centre of every screen it is kept on and takes the clicks there, so nothing the
/// player can click (shown now or later) may lie under it, nor any text it would hide. The banner is made by the hub and kept on the forest map.
/// On the battle map nothing the screen lays over the picture (the banner at either edge, the guide's balloon, the
/// top bar) may cover a stage, the ground under the top bar is bare, and nothing is drawn over the open fighter list.
/// </summary>
public class BannerClearanceTests
{
    [Theory]
    [InlineData("SampleScene")]
    [InlineData("musitoriMap")]
    [InlineData("BattleMap")]
    [InlineData("Traning")]
    public void Nothing_clickable_and_no_text_lies_under_the_banner(string scene)
    {
        using var h = new GameHarness(new HarnessOptions
        {
            AssetRoot = TestGame.ShippedAssets,
            Language = "English",
            ComponentAssemblies = [GameEntry.Assembly],
            Boot = GameEntry.Boot,
        });
        h.World.MakeCurrent();
        h.Prefs.SetInt("_keyTutorial", 3);
        h.LoadScene("SampleScene");
        Assert.True(h.StepUntil(() => ObjectPath.FindActive(h.World, "AdBanner/strip") is not null, 5f), "the hub shows no banner");
        if (scene != "SampleScene")
        {
            h.LoadScene(scene);
            h.Step(60);
        }
        var banner = ObjectPath.FindActive(h.World, "AdBanner/strip")?.Rect?.CanvasRect
            ?? throw new InvalidOperationException($"the banner is not kept on {scene}");

        var under = new List<string>();
        foreach (var o in h.World.AllObjects(includeTemplates: false))
        {
            if (o.Rect is null || Root(o).Name is "AdBanner" or "AdOverlay") continue;
            var clickable = o.Components.Any(c => c is IPointerClickHandler or IPointerDownHandler { TakesPointer: true });
            if (!clickable && o.GetComponent<Label>() is null) continue;
            var r = o.Rect.CanvasRect.Intersect(banner);
            if (r.Width > 0 && r.Height > 0) under.Add($"{Path(o)} ({r.Width:0}×{r.Height:0} px)");
        }
        Assert.True(under.Count == 0, $"under the banner on {scene}: {string.Join(", ", under)}");
    }

    [Theory]
    [InlineData("English", AdPosition.Bottom)]
    [InlineData("English", AdPosition.Top)]
    [InlineData("Japanese", AdPosition.Bottom)]
    [InlineData("Japanese", AdPosition.Top)]
    public void No_stage_of_the_battle_map_is_covered(string language, AdPosition banner)
    {
        using var h = BattleMap(language, banner);
        Assert.True(h.World.AllObjects(false).Count(o => o.ActiveInHierarchy && IsStage(o)) == BattleRules.StageCount, "not every stage shows");
        var covered = CoveredStages(h.World);
        Assert.True(covered.Count == 0, $"on the battle map ({language}, banner at the {banner}): {string.Join("; ", covered)}");
    }

    [Fact]
    public void A_stage_moved_under_the_banner_the_balloon_or_the_top_bar_is_named()
    {
        using var h = BattleMap("English", AdPosition.Bottom);
        Assert.Empty(CoveredStages(h.World));
        void Move(string stage, float dx, float dy) => h.Get(stage).LocalPosition += new System.Numerics.Vector3(dx, dy, 0);
        Move("btlst3", 0, -70);                                        // down onto the banner
        Move("btlst16", 420, -10);                                     // under the balloon
        Move("btlst13", 0, 60);                                        // up under the title board
        Move("btlst9", 140, 0);                                        // onto stage 8
        var covered = CoveredStages(h.World);
        Assert.Contains(covered, c => c.StartsWith("btlst3 under AdBanner/strip", StringComparison.Ordinal));
        Assert.Contains(covered, c => c.StartsWith("btlst16 under Canvas/hint", StringComparison.Ordinal));
        Assert.Contains(covered, c => c.StartsWith("btlst13 under Canvas/header", StringComparison.Ordinal));
        Assert.Contains(covered, c => c.StartsWith("btlst8 and btlst9 overlap", StringComparison.Ordinal));
        Assert.DoesNotContain(covered, c => c.StartsWith("btlst1 ", StringComparison.Ordinal));
    }

    [Fact]
    public void The_ground_under_the_battle_maps_top_bar_is_bare()
    {
        using var h = BattleMap("English", AdPosition.Bottom);
        var file = h.World.Find("backimg")!.GetComponent<SpriteRenderer>()!.sprite!.Texture.FilePath;
        var picture = ImageResult.FromMemory(File.ReadAllBytes(file), ColorComponents.RedGreenBlueAlpha);
        var bar = TopBar(h.World);
        Assert.True(bar.Count >= 4, "the top bar has " + string.Join(", ", bar.Select(b => b.Name)));
        Assert.Empty(Hidden(picture, bar));

        // A rock drawn under the purse is found: its dark outline shows where the bar hides it.
        var coins = bar.Single(b => b.Name == "Canvas/coins").Face;
        int cx = (int)coins.Center.X, cy = 720 - (int)coins.Center.Y;
        for (var y = cy - 6; y < cy + 6; y++)
            for (var x = cx - 20; x < cx + 20; x++) picture.Data[((y * picture.Width) + x) * 4] = picture.Data[((y * picture.Width) + x) * 4 + 1] = picture.Data[((y * picture.Width) + x) * 4 + 2] = 60;
        Assert.Equal(["Canvas/coins"], Hidden(picture, bar));
    }

    [Theory]
    [InlineData("English")]
    [InlineData("Japanese")]
    public void Nothing_is_drawn_over_the_open_fighter_list(string language)
    {
        using var h = BattleMap(language, AdPosition.Bottom, newStage: 17, bugs: 6);
        Assert.True(h.IsActive("CentCom/ComComment"), "the new place is not announced");
        // The announcement takes no tap: the stage under it opens the list.
        Assert.NotNull(h.Click("btlst10"));
        h.Step(2);
        Assert.True(h.IsActive("btlsscrol"), "the list did not open");
        Assert.True(h.World.AllObjects(false).Count(o => o.ActiveInHierarchy && o.Name == "selButton") >= 3, "the list shows no cards");
        Assert.Empty(OverTheList(h.World));

        // An announcement made while the list is open would lie over it, and is named.
        var pop = h.World.Find("Main")!.GetComponent<bMap>()!.Copy(bMap.CentComPath, h.World.Find("Canvas"));
        h.Step();
        Assert.Contains(OverTheList(h.World), o => o.StartsWith("CentCom/band over", StringComparison.Ordinal));
        h.World.Destroy(pop);
    }

    /// <summary>The battle map with every stage open, the English or Japanese texts, and the banner at one edge.</summary>
    private static GameHarness BattleMap(string language, AdPosition banner, int newStage = 0, int bugs = 0)
    {
        var h = new GameHarness(new HarnessOptions
        {
            AssetRoot = TestGame.ShippedAssets,
            Language = language,
            ComponentAssemblies = [GameEntry.Assembly],
            Boot = GameEntry.Boot,
        });
        h.World.MakeCurrent();
        h.Prefs.SetInt("_keyTutorial", 3);
        var main = new dDataMain().MyLoad();
        main.stageList = [.. Enumerable.Range(1, BattleRules.StageCount).Select(n => n == newStage ? 1 : 2)];
        DataMng.Save(typeof(dDataMain), main);
        var beetles = new dDataBeetle().MyLoad();
        for (var i = 0; i < bugs; i++) beetles.myBugs.Add(new MyBugs { keyIMG = i % 2 == 0 ? "kabuto01" : "kuwagata01", lvl = 1 + i, idx = i + 1, maxNenrei = 3 });
        DataMng.Save(typeof(dDataBeetle), beetles);
        h.LoadScene("BattleMap");
        Assert.True(h.StepUntil(() => ObjectPath.FindActive(h.World, "AdBanner/strip") is not null, 5f), "the battle map shows no banner");
        if (banner == AdPosition.Top)
        {
            AdmobControl.AdClose();
            h.Step();
            AdmobControl.bannerView = AdNetworks.For(h.World).CreateBanner(AdNetworks.SettingsOf(h.World).BannerId, AdSize.Banner, AdPosition.Top);
            AdmobControl.bannerView.LoadAd(new AdRequest());
            Assert.True(h.StepUntil(() => ObjectPath.FindActive(h.World, "AdBanner/strip") is not null, 5f), "no banner at the top");
        }
        h.Step(2);
        return h;
    }

    private static bool IsStage(SceneObject o) => o.Name.StartsWith("btlst", StringComparison.Ordinal) && o.GetComponent<Button>() is not null;

    /// <summary>
    /// A stage is its button's face and the stone pad it stands on, which the map's picture draws under the button:
    /// an oval up to 62 pixels either side of the button's centre, reaching 70 pixels below it with its shadow.
    /// </summary>
    private static RectF StageArea(SceneObject stage)
    {
        var face = VisibleFaces.Face(stage.GetComponent<Image>()!) ?? throw new InvalidOperationException(stage.Name + " shows nothing");
        var c = stage.Rect!.CanvasRect.Center;
        float x0 = MathF.Min(face.X, c.X - 62), x1 = MathF.Max(face.XMax, c.X + 62), y0 = MathF.Min(face.Y, c.Y - 70);
        return new RectF(x0, y0, x1 - x0, face.YMax - y0);
    }

    /// <summary>What the player sees of an object: a picture's opaque face or a text's rectangle; null if it draws nothing.</summary>
    private static RectF? Seen(SceneObject o)
    {
        if (!o.ActiveInHierarchy || o.Rect is null) return null;
        if (o.GetComponent<Image>() is { } img && img.color.a > 0.05f) return VisibleFaces.Face(img);
        if (o.GetComponent<Label>() is { } l && l.text.Trim().Length > 0) return o.Rect.CanvasRect;
        return null;
    }

    private static bool Overlaps(RectF a, RectF b) => a.Intersect(b) is { Width: > 0, Height: > 0 };

    /// <summary>Each stage that something else shown on the map covers, or that another stage or the screen's edge cuts.</summary>
    private static List<string> CoveredStages(World world)
    {
        var all = world.AllObjects(false).Where(o => o.ActiveInHierarchy).ToList();
        var stages = all.Where(IsStage).Select(s => (s.Name, Area: StageArea(s), Object: s)).OrderBy(s => int.Parse(s.Name[5..], System.Globalization.CultureInfo.InvariantCulture)).ToList();
        var faults = new List<string>();
        var screen = new RectF(0, 0, 1280, 720);
        foreach (var (name, area, stage) in stages)
        {
            if (area.Intersect(screen) != area) faults.Add($"{name} runs off the screen");
            foreach (var o in all)
            {
                if (IsStage(o) || Inside(o, stage) || Root(o).Name == "AdOverlay" || Seen(o) is not { } seen) continue;
                if (stages.Any(s => Inside(o, s.Object))) continue;
                var r = area.Intersect(seen);
                if (r is { Width: > 0, Height: > 0 }) faults.Add($"{name} under {Path(o)} ({r.Width:0}×{r.Height:0} px)");
            }
        }
        for (var i = 0; i < stages.Count; i++)
            for (var j = i + 1; j < stages.Count; j++)
                if (Overlaps(stages[i].Area, stages[j].Area)) faults.Add($"{stages[i].Name} and {stages[j].Name} overlap");
        return faults;
    }

    private static bool Inside(SceneObject o, SceneObject root)
    {
        for (var p = o; p is not null; p = p.Parent) if (ReferenceEquals(p, root)) return true;
        return false;
    }

    /// <summary>The map's panels along the top edge (anchored to it), with their faces.</summary>
    private static List<(string Name, RectF Face)> TopBar(World world) =>
        [.. world.Find("Canvas")!.Children.Where(o => o.ActiveInHierarchy && o.Rect is { anchorMin.Y: 1, anchorMax.Y: 1 } && !IsStage(o))
            .Select(o => (Path(o), Seen(o))).Where(x => x.Item2 is not null).Select(x => (x.Item1, x.Item2!.Value))];

    /// <summary>The top bar's panels under which the map's picture draws something: a pixel much darker than its
    /// ground, such as the outline of a rock or a tree. The picture is the design's size, so canvas and pixels agree.</summary>
    private static List<string> Hidden(ImageResult picture, List<(string Name, RectF Face)> bar)
    {
        var hidden = new List<string>();
        foreach (var (name, face) in bar)
        {
            var dark = false;
            for (var y = Math.Max(0, 720 - (int)face.YMax); y < Math.Min(picture.Height, 720 - (int)face.Y) && !dark; y++)
            {
                for (var x = Math.Max(0, (int)face.X); x < Math.Min(picture.Width, (int)face.XMax) && !dark; x++)
                {
                    var i = ((y * picture.Width) + x) * 4;
                    dark = (0.3f * picture.Data[i]) + (0.59f * picture.Data[i + 1]) + (0.11f * picture.Data[i + 2]) < 150;
                }
            }
            if (dark) hidden.Add(name);
        }
        return hidden;
    }

    /// <summary>What is drawn over the open fighter list's view: anything after its panel on the map's canvas, or on
    /// a canvas drawn above it, whose seen area meets the view.</summary>
    private static List<string> OverTheList(World world)
    {
        var canvas = world.Find("Canvas")!;
        var panel = canvas.Child("btlsscrol")!;
        var view = panel.Child("view")!.Rect!.CanvasRect;
        var order = new Dictionary<SceneObject, int>(ReferenceEqualityComparer.Instance);
        foreach (var o in canvas.SelfAndDescendants()) order[o] = order.Count;
        var after = panel.SelfAndDescendants().Max(o => order[o]);
        var level = canvas.GetComponent<Canvas>()!.sortingOrder;
        var over = new List<string>();
        foreach (var o in world.AllObjects(false))
        {
            var above = order.TryGetValue(o, out var at) ? at > after : Root(o).GetComponent<Canvas>() is { } c && c.sortingOrder > level;
            if (!above || Seen(o) is not { } seen || !Overlaps(seen, view)) continue;
            var r = seen.Intersect(view);
            over.Add($"{Path(o).Replace("Canvas/", "", StringComparison.Ordinal)} over the list ({r.Width:0}×{r.Height:0} px)");
        }
        return over;
    }

    private static SceneObject Root(SceneObject o) => o.Parent is null ? o : Root(o.Parent);

    private static string Path(SceneObject o) => o.Parent is null ? o.Name : Path(o.Parent) + "/" + o.Name;
}
