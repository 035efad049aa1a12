/*
 * Plays short hand-written scenes on the test harness and reads the outcome from components,
 * preferences and the audio log. The first two tests share M1 and M2 from Game(), which both bring
 * their own looping _BGM object; the others build the data they need, and the ButtonState test
 * needs no scene. Game time moves with Step and Advance, so the expected times can be worked out
 * from frames of 1/60 s.
 */
using BeetleSummer.Engine;
using BeetleSummer.Game;

namespace BeetleSummer.Game.Tests;

// The sound switch, the music keeper and the small behaviours scenes attach.
public class SoundAndBehaviourTests
{
    /// <summary>
    /// M1's Main has an AudioSource of its own, which the switch test reads through the controller.
    /// M2's Main has none, so there the volume is read from Main Camera.
    /// </summary>
    private static TestGame Game() => new TestGame()
        .Write("Audio/song.wav", "")
        .Scene("M1", """
              - name: _BGM
                components:
                  - { type: _BGM }
                  - { type: AudioSource, clip: Audio/monyu, loop: true }
              - name: Main
                components:
                  - { type: TestCtl }
                  - { type: AudioSource, playOnAwake: false }
                children:
                  - name: icon
                    components: [ { type: SpriteRenderer } ]
            """)
        .Scene("M2", """
              - name: _BGM
                components:
                  - { type: _BGM }
                  - { type: AudioSource, clip: Audio/monyu, loop: true }
              - name: Main
                components: [ { type: TestCtl } ]
            """);

    [Fact]
    public void The_sound_switch_silences_the_music_and_the_screen_and_comes_back()
    {
        using var g = Game();
        var h = g.H;
        h.LoadScene("M1");
        h.Step();
        var c = TestCtl.Last!;
        var icon = h.Get("Main/icon");
        c.SetVolumeSimple(icon);
        // The fallback is the opposite of the expected value, here 1 against 0 and at the end 0
        // against 1, so a key that was not written fails the check.
        Assert.Equal(0, g.Prefs.GetInt("_AudioStatusKey", 1));
        Assert.Equal(0.5f, icon.GetComponent<SpriteRenderer>()!.color.a);
        Assert.Equal(0f, h.Get("_BGM").GetComponent<AudioSource>()!.volume);
        Assert.Equal(0f, c.audioSource!.volume);
        c.SetVolumeSimple(icon);
        Assert.Equal((1, 1f, 1f), (g.Prefs.GetInt("_AudioStatusKey", 0), icon.GetComponent<SpriteRenderer>()!.color.a, c.audioSource.volume));
    }

    [Fact]
    public void One_music_object_is_kept_across_scenes_and_a_controller_started_silent_is_silent()
    {
        using var g = Game();
        var h = g.H;
        h.LoadScene("M1");
        h.Step();
        // Taken before the second load: M2 carries another looping _BGM, so a restarted or doubled
        // tune would raise this count.
        var loops = h.Audio.Played.Count(p => p.Loop);
        var kept = h.Get("_BGM");
        // Stored before M2 loads, because the point is a controller that finds the switch already
        // off when it starts.
        g.Prefs.SetInt("_AudioStatusKey", 0);
        h.LoadScene("M2");
        h.Step(2);
        Assert.Equal(loops, h.Audio.Played.Count(p => p.Loop));     // not restarted, not doubled
        Assert.Single(h.World.AllObjects(false), o => o.Name == "_BGM");
        Assert.Same(kept, h.Get("_BGM"));
        Assert.Equal(0f, h.Get("Main Camera").GetComponent<AudioSource>()!.volume);
    }

    [Fact]
    public void The_title_fades_and_moves_on_to_the_opening_after_five_seconds()
    {
        using var g = new TestGame().Png("Sprites/t.png", 10, 10)
            .Scene("Title", "  - name: title\n    components:\n      - { type: SpriteRenderer, sprite: Sprites/t }\n      - { type: TopControl }\n")
            .Scene("op", "  - name: Main\n    components: [ { type: TestCtl } ]\n");
        var h = g.H;
        h.LoadScene("Title");
        var alphas = new List<(double T, float A)>();
        // The loop ends at 5.4 s, shortly before the next scene is due at about 5.5 s, or earlier
        // if the title has already been left.
        while (h.World.Time.Time < 5.4 && h.World.Scenes.ActiveSceneName == "Title")
        {
            h.Step();
            if (h.Find("title") is { } t) alphas.Add((h.World.Time.Time, t.GetComponent<SpriteRenderer>()!.color.a));
        }
        // The windows stay 0.05 s clear of the whole seconds where the fade turns. At 60 frames a
        // second, 0.95 s gives about 57 samples and the 1.9 s from 2.05 to 3.95 about 114. The
        // ramps between them are not checked.
        var hidden = alphas.Where(a => a.T < 0.95).ToList();
        var full = alphas.Where(a => a.T is > 2.05 and < 3.95).ToList();
        Assert.InRange(hidden.Count, 50, 60);                      // every frame of both stretches was seen (1/60 s)
        Assert.InRange(full.Count, 100, 120);
        Assert.All(hidden, a => Assert.True(a.A <= 0, $"{a.A} at {a.T}"));
        Assert.All(full, a => Assert.True(a.A >= 1, $"{a.A} at {a.T}"));
        Assert.True(alphas.Last().A < 0.5f);
        h.StepUntil(() => h.World.Scenes.ActiveSceneName == "op", 2);
        Assert.Equal("op", h.World.Scenes.ActiveSceneName);
        Assert.InRange(h.World.Time.Time, 5.5, 5.6);               // 5 s, then the load's half second
    }

    [Fact]
    public void ButtonState_reports_a_press_and_release_of_one_frame_once()
    {
        var b = new ButtonState();
        b.OnPointerDown();
        b.OnPointerUp();
        // The tuple is evaluated from left to right, so the order of calls matters: the first IsUp
        // reports the release, the second finds it used up, and IsPressed comes last.
        Assert.Equal((true, true, false, false), (b.IsDown(), b.IsUp(), b.IsUp(), b.IsPressed()));
    }

    [Fact]
    public void Animation_fade_and_callback_behaviours_do_what_their_scene_data_asks()
    {
        using var g = new TestGame().Png("S/a.png", 1, 1).Png("S/b.png", 1, 1).Png("S/c.png", 1, 1).Scene("B", """
              - name: anim
                components:
                  - { type: SpriteRenderer }
                  - { type: _Animation, sprites: [S/a, S/b, S/c], delTime: 0.1 }
              - name: fade
                components: [ { type: SpriteRenderer }, { type: _Amin, Type: 2, alf: 3 } ]
              - name: hide
                components: [ { type: SpriteRenderer }, { type: _Amin, Type: 3, alf: 3 } ]
              - name: btn
                components: [ { type: _Button } ]
            """);
        var h = g.H;
        h.LoadScene("B");
        var shown = new List<string>();
        // Forty frames are about 0.67 s. A name is noted when it differs from the last one, so a
        // sprite held for several frames counts once, and the second "a" shows the animation
        // wrapping round after c. Frames without a sprite are skipped.
        for (var i = 0; i < 40; i++)
        {
            h.Step();
            var s = h.Get("anim").GetComponent<SpriteRenderer>()!.sprite?.Name;
            if (s is not null && (shown.Count == 0 || shown[^1] != s)) shown.Add(s);
        }
        Assert.Equal(["a", "b", "c", "a", "b"], shown);
        var btn = h.Get("btn").GetComponent<_Button>()!;
        btn.OnClick();                                              // no callback: nothing, and no error
        object? got = null;
        btn.tObject = "card 3";
        btn._dOnClick = o => got = o;
        btn.OnClick();
        Assert.Equal("card 3", got);                                // the payload goes to the callback
        h.Advance(2.2f);                                            // 2.87 s since the start
        Assert.NotNull(h.Find("fade"));
        // This brings the total to about 3.07 s, past the 3 that both objects have as alf. Type 2
        // can then no longer be found, while Type 3 must still exist but be switched off, which is
        // why it is looked for in the full object list.
        h.Advance(0.2f);
        Assert.Null(h.Find("fade"));
        Assert.Contains(h.World.AllObjects(false), o => o.Name == "hide" && !o.ActiveSelf);
        Assert.DoesNotContain(h.Log.Lines, l => l.Level == LogLevel.Error);
    }
}
