/*
 * Runs the shipped assets through a real GameHarness and checks them from two directions. One
 * direction starts at the files: every scene and template is loaded. The other starts at what the
 * game asks for: paths written in the C# sources, the listed music, the title's logotype and the
 * pictures derived from the beetle master. Each test builds its own harness through Shipped, so no
 * state passes between them.
 */
using System.Text.RegularExpressions;
using BeetleSummer.Engine;
using BeetleSummer.Game;

namespace BeetleSummer.Game.Tests;

// Every shipped scene and template loads, and every resource the code names is there.
public partial class ShippedAssetTests
{
    private static GameHarness Shipped(string lang = "English") => new(new HarnessOptions
    {
        AssetRoot = TestGame.ShippedAssets,
        Language = lang,
        ComponentAssemblies = [GameEntry.Assembly],
        Boot = GameEntry.Boot,
    });

    [Fact]
    public void Every_scene_and_template_loads_and_runs_a_second()
    {
        using var h = Shipped();
        var scenes = h.World.Assets.SceneNames().ToList();
        // Without this an empty scene list would let the loop below pass.
        Assert.Contains(GameEntry.FirstScene, scenes);
        foreach (var s in scenes)
        {
            h.LoadScene(s);
            h.Advance(1f);
            // Checked after each scene, so the test stops at the one that logged the error.
            Assert.DoesNotContain(h.Log.Lines, l => l.Level == LogLevel.Error);
        }
        var root = TestGame.ShippedAssets;
        foreach (var f in Directory.EnumerateFiles(root, "*.yaml", SearchOption.AllDirectories))
        {
            var rel = Path.GetRelativePath(root, f).Replace('\\', '/');
            // Scenes were loaded above, and a .meta.yaml file describes a picture and is no
            // template.
            if (rel.StartsWith("Scenes/", StringComparison.Ordinal) || rel.EndsWith(".meta.yaml", StringComparison.Ordinal)) continue;
            // Cuts the five characters of ".yaml": "Prefab/btlstage.yaml" is loaded as
            // "Prefab/btlstage".
            Assert.NotNull(h.World.Assets.LoadTemplate(rel[..^5]));
        }
    }

    /// <summary>
    /// The character required after the slash keeps bare prefixes out: "Face/" in "Face/" + name is
    /// no match, while "Audio/boss" is. Paths with an interpolated part do not match either,
    /// because braces are outside the allowed set.
    /// </summary>
    [GeneratedRegex("\"((?:Audio|audio|Sprites|Prefab|Prefabs|Face|btls|Font|Data)/[A-Za-z0-9_./-]*[A-Za-z0-9_])\"")]
    private static partial Regex ResourceLiteral();

    [Fact]
    public void Every_resource_path_the_code_names_exists()
    {
        using var h = Shipped();
        // The folder that holds the assets folder is searched for the sources.
        var src = Path.GetFullPath(Path.Combine(TestGame.ShippedAssets, ".."));
        var missing = new List<string>();
        foreach (var f in Directory.EnumerateFiles(src, "*.cs", SearchOption.AllDirectories))
        {
            if (f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal)) continue;
            foreach (Match m in ResourceLiteral().Matches(File.ReadAllText(f)))
            {
                var path = m.Groups[1].Value;
                if (!h.World.Assets.Exists(path)) missing.Add($"{Path.GetFileName(f)}: {path}");
            }
        }
        Assert.Empty(missing);
    }

    /// <summary>
    /// Only the paths listed here are checked, so a new loop needs its own row.
    /// </summary>
    [Theory]
    [InlineData("Audio/bgm_title")]
    [InlineData("Audio/bgm_op")]
    [InlineData("Audio/bgm_hub")]
    [InlineData("Audio/bgm_map")]
    [InlineData("Audio/bgm_catch")]
    [InlineData("Audio/bgm_catch_honey")]
    [InlineData("Audio/bgm_battle")]
    [InlineData("Audio/boss")]
    [InlineData("Audio/bgm_koya")]
    public void Every_music_loop_is_a_stereo_song_of_about_a_minute(string path)
    {
        using var h = Shipped();
        var clip = h.World.Assets.LoadAudio(path);
        Assert.NotNull(clip);
        Assert.Equal((2, 22050), (clip.Channels, clip.SampleRate));
        Assert.InRange(clip.Length, 50f, 75f);
    }

    /// <summary>
    /// German stands for a language without a logotype of its own and must get the English one.
    /// </summary>
    [Theory]
    [InlineData("Japanese", "Sprites/title_logo")]
    [InlineData("English", "Sprites/title_logo_en")]
    [InlineData("German", "Sprites/title_logo_en")]
    public void The_title_shows_the_logotype_of_the_players_language(string lang, string logo)
    {
        using var h = Shipped(lang);
        h.LoadScene("Title");
        h.Advance(0.1f);
        Assert.Equal(logo, h.Find("title")!.GetComponent<SpriteRenderer>()!.sprite!.Path);
    }

    [Fact]
    public void Every_kind_of_the_master_has_its_portrait_its_silhouette_and_both_top_views()
    {
        using var h = Shipped();
        var master = new dDataBeetle().MyLoad().Master;
        // Each kind yields four paths built from its IMG, and all the missing ones are collected
        // so that one run names them together.
        var missing = master.SelectMany(b => new[] { "Face/" + b.IMG, "Face/" + b.IMG + "_shadow", "btls/" + b.IMG + "_001", "btls/" + b.IMG + "_002" })
            .Where(p => h.World.Assets.LoadSprite(p) is null).ToList();
        Assert.Empty(missing);
    }
}
