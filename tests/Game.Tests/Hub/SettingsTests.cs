using BeetleSummer.Engine;
using BeetleSummer.Game;

namespace BeetleSummer.Game.Tests;

// The hub's settings panel beyond the sound switch: each option pressed is applied at once and kept under its own
// key, the next start applies it again unless the run was given its own, the language switches every text on the
// open screen, and a value edited by hand into nonsense is brought into range with one warning.
public class SettingsTests
{
    private static GameHarness Hub(string dataDir, string language = "English")
    {
        var h = new GameHarness(new HarnessOptions
        {
            AssetRoot = TestGame.ShippedAssets,
            ComponentAssemblies = [GameEntry.Assembly],
            Boot = GameEntry.Boot,
            DataDir = dataDir,
            Language = language,
        });
        h.Prefs.SetInt("_keyTutorial", 3);
        return h;
    }

    private static void Open(GameHarness h)
    {
        h.LoadScene("SampleScene");
        h.Step(10);
        h.Click("setbtn");
    }

    // The Japanese text of the row whose English text this is, read from the table (line breaks as Msg gives them).
    private static string Japanese(string englishText) =>
        Lines(ShippedMessages.Rows.Values.First(r => Lines(r.GetValueOrDefault("English") ?? "") == englishText)["Japanese"]);

    private static string Lines(string cell) => cell.Replace("\\n", "\n", StringComparison.Ordinal);

    [Fact]
    public void Each_option_is_applied_at_once_kept_and_applied_again_at_the_next_start_unless_the_run_gives_its_own()
    {
        var dir = Directory.CreateTempSubdirectory("beetle-settings-").FullName;
        try
        {
            using (var h = Hub(dir))
            {
                Open(h);
                Assert.Equal("100%", h.TextOf("musicval"));
                for (var i = 0; i < 3; i++) h.Click("musicdown");
                h.Click("effectsup");                               // already full
                for (var i = 0; i < 5; i++) h.Click("effectsdown");
                var hint = h.TextOf("Canvas/balloon/Comment")!;
                h.Click("langja");
                h.Click("fullon");
                h.Click("windowup");

                Assert.Equal((70, 50, "ja", 1, "1600x900"), (h.Prefs.GetInt(GameOptions.MusicKey), h.Prefs.GetInt(GameOptions.EffectsKey),
                    h.Prefs.GetString(GameOptions.LanguageKey), h.Prefs.GetInt(GameOptions.FullscreenKey), h.Prefs.GetString(GameOptions.WindowKey)));
                Assert.Equal((0.7f, 0.5f), (h.World.Mix.Music, h.World.Mix.Effects));
                Assert.Equal(0.5f, h.Audio.Played[^1].Volume, 3);   // the last tap, at the new effects level
                Assert.Equal((true, (1600, 900)), (h.World.Display.Fullscreen, h.World.Display.WindowSize));
                Assert.Equal(("70%", "50%", "1600 × 900"), (h.TextOf("musicval"), h.TextOf("effectsval"), h.TextOf("windowval")));
                Assert.Equal(0.7f, h.Get("musicbar/fill").GetComponent<Image>()!.fillAmount, 3);
                Assert.Contains("btn_yellow", h.SpriteOf("langja")!.Path, StringComparison.Ordinal);

                // The open screen speaks Japanese: the texts named after their rows, a hint the code wrote, the season.
                Assert.Equal("Japanese", h.World.Device.SystemLanguage);
                Assert.Equal(Japanese("Settings"), h.TextOf("Canvas/setbtn/_hubset"));
                Assert.Equal(Japanese("Language"), h.TextOf("_setlang"));
                Assert.Equal(Japanese(hint), h.TextOf("Canvas/balloon/Comment"));
                Assert.StartsWith(Japanese("Spring"), h.TextOf("kisetuval"));
                Assert.Equal("オン", h.TextOf("fullonlbl"));
                Assert.EndsWith("nikumaru", h.Get("_setlang").GetComponent<Label>()!.font!.FilePath.Split('.')[0]);
            }

            using (var again = Hub(dir))
            {
                GameOptions.ApplyAtStart(again.World, new GivenForRun());
                Assert.Equal(("Japanese", 0.7f, 0.5f, true, (1600, 900)), (again.World.Device.SystemLanguage, again.World.Mix.Music, again.World.Mix.Effects,
                    again.World.Display.Fullscreen, again.World.Display.WindowSize));
                Open(again);
                Assert.Equal(Japanese("Settings"), again.TextOf("_setttl"));
                Assert.Equal("70%", again.TextOf("musicval"));
            }

            // A run given its own language, full screen and size keeps them; the levels have no such option.
            using var given = Hub(dir);
            GameOptions.ApplyAtStart(given.World, new GivenForRun(Language: true, Fullscreen: true, WindowSize: true));
            Assert.Equal(("English", 0.7f, false, (1280, 720)), (given.World.Device.SystemLanguage, given.World.Mix.Music,
                given.World.Display.Fullscreen, given.World.Display.WindowSize));
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void Switching_back_and_forth_gives_back_every_text_of_the_screen()
    {
        using var h = Hub(Directory.CreateTempSubdirectory("beetle-settings-").FullName);
        Open(h);
        var before = Texts(h);
        h.Click("langja");
        Assert.NotEqual(before, Texts(h));
        h.Click("langen");
        Assert.Equal(before, Texts(h));
    }

    private static List<string> Texts(GameHarness h) =>
        [.. h.World.AllObjects(includeTemplates: false).Select(o => o.GetComponent<Label>()).OfType<Label>().Select(l => $"{l.Owner.Name}={l.text}")];

    public static TheoryData<string, string, bool, int, int, string?, bool?, string?> Stored => new()
    {
        // key, value stored by hand (as text or a number), warned, music, effects, language, fullscreen, size
        { GameOptions.MusicKey, "250", true, 100, 100, null, null, null },
        { GameOptions.MusicKey, "-5", true, 0, 100, null, null, null },
        { GameOptions.MusicKey, "loud", true, 100, 100, null, null, null },
        { GameOptions.MusicKey, "35", false, 35, 100, null, null, null },
        { GameOptions.EffectsKey, "12.6", true, 100, 13, null, null, null },
        { GameOptions.EffectsKey, "1e400", true, 100, 100, null, null, null },
        { GameOptions.LanguageKey, "fr", true, 100, 100, null, null, null },
        { GameOptions.LanguageKey, "ja", false, 100, 100, "ja", null, null },
        { GameOptions.FullscreenKey, "7", true, 100, 100, null, true, null },
        { GameOptions.FullscreenKey, "yes", true, 100, 100, null, null, null },
        { GameOptions.WindowKey, "99999x10", true, 100, 100, null, null, "16384x180" },
        { GameOptions.WindowKey, "big", true, 100, 100, null, null, null },
        { GameOptions.WindowKey, "1024x768", false, 100, 100, null, null, "1024x768" },
    };

    [Theory]
    [MemberData(nameof(Stored))]
    public void A_hand_edited_value_is_brought_into_range_with_one_warning(string key, string value, bool warned, int music, int effects, string? lang, bool? full, string? size)
    {
        using var h = Hub(Directory.CreateTempSubdirectory("beetle-settings-").FullName);
        h.Prefs.SetString(key, value);
        var log = new MemoryLogSink();
        var s = GameOptions.Read(h.World, log);
        Assert.Equal((music, effects, lang, full, size), (s.MusicVolume, s.EffectsVolume, s.Language, s.Fullscreen, s.WindowSize is { } z ? GameOptions.SizeText(z) : null));
        var warnings = log.Lines.Where(l => l.Level == LogLevel.Warning).ToList();
        Assert.Equal(warned ? 1 : 0, warnings.Count);
        if (warned) Assert.Contains(key, warnings[0].Message);
        // Applied at the start it stops nothing, and the hub opens over it.
        GameOptions.ApplyAtStart(h.World, new GivenForRun());
        Open(h);
        Assert.True(h.IsActive("setpgn"));
    }

    [Fact]
    public void The_size_steps_go_through_the_list_and_stay_at_its_ends()
    {
        var cases = new (int W, int H, int Dir, string Want)[]
        {
            (1280, 720, 1, "1600x900"), (1280, 720, -1, "960x540"), (960, 540, -1, "960x540"),
            (2560, 1440, 1, "2560x1440"), (1024, 768, 1, "1280x720"), (1024, 768, -1, "960x540"),
        };
        Assert.All(cases, c => Assert.Equal(c.Want, GameOptions.SizeText(GameOptions.StepSize((c.W, c.H), c.Dir))));
    }
}
