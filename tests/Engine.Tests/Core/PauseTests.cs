using System.Numerics;
using BeetleSummer.Engine;

namespace BeetleSummer.Engine.Tests;

// A paused world stands still (behaviours, game time, timed calls, sound) while its frames go on; the first press
// only goes on, and a press held from before the pause can still be let go without clicking anything.
[Collection("probe")]
public class PauseTests
{
    private const string Scene = """
        objects:
          - name: Main Camera
            components: [ { type: Camera } ]
          - name: bug
            position: [-4, 0]
            components:
              - { type: SpriteRenderer, sprite: Sprites/dot }
              - { type: Probe, tag: bug }
              - type: EventTrigger
                pointerDown: [ { target: bug, method: Say, arg: down } ]
                pointerUp: [ { target: bug, method: Say, arg: up } ]
          - name: Canvas
            components: [ { type: Canvas } ]
            children:
              - name: button
                rect: { anchor: [0.5, 0.5], size: [200, 200] }
                components:
                  - { type: Image }
                  - type: Button
                    onClick: [ { target: Canvas/button, component: Probe, method: Say, arg: click } ]
                  - { type: Probe, tag: b }
        """;

    private static TestWorld Make() => new TestWorld(("Scenes/P.yaml", Scene)).Png("Sprites/dot.png", 100, 100);

    [Fact]
    public void A_paused_world_stands_still_and_its_first_press_only_goes_on()
    {
        Probe.Events.Clear();
        using var t = Make();
        var h = t.Harness;
        var changes = new List<bool>();
        h.World.PauseChanged += changes.Add;
        h.LoadScene("P");
        h.Step(10);
        var bug = h.Get("bug").GetComponent<Probe>()!;
        bug.Invoke(nameof(Probe.Ping), 0.5f);
        var (time, updates, frames) = (h.World.Time.Time, bug.updates, h.World.Time.FrameCount);

        h.World.Pause();
        h.World.Pause();                                   // a second pause changes nothing
        Assert.True(t.Harness.Audio.Paused);
        h.Advance(5);                                      // ends although game time stands still
        Assert.Equal(time, h.World.Time.Time);
        Assert.Equal(updates, bug.updates);
        Assert.Equal(0, h.World.Time.DeltaTime);
        Assert.True(h.World.Time.FrameCount > frames + 250, "the frames went on");
        Assert.DoesNotContain(Probe.Events, e => e.Contains(":ping"));

        // The press that goes on reaches nothing, nor does its release; the world runs again from the next frame.
        Assert.Null(h.Click("Canvas/button"));
        Assert.False(h.World.Paused);
        Assert.False(t.Harness.Audio.Paused);
        Assert.Equal(time, h.World.Time.Time);
        Assert.DoesNotContain("b:say click", Probe.Events);
        h.Advance(0.5f);
        Assert.Contains(Probe.Events, e => e.StartsWith("bug:ping", StringComparison.Ordinal));
        Assert.Equal(time + 0.5, h.World.Time.Time, 3);
        // The next click is a click.
        h.Click("Canvas/button");
        Assert.Contains("b:say click", Probe.Events);
        Assert.Equal([true, false], changes);
    }

    [Fact]
    public void A_press_held_into_the_pause_is_let_go_there_without_a_click_and_moves_are_dropped()
    {
        Probe.Events.Clear();
        using var t = Make();
        var h = t.Harness;
        h.LoadScene("P");
        h.Step();
        var button = ObjectPath.ScreenCentre(h.World, h.Get("Canvas/button"));
        h.World.Input.Press(button);
        h.Step();
        h.World.Pause();
        h.World.Input.Move(button + new Vector2(5, 0));
        h.World.Input.Release(button);
        h.Step();
        Assert.True(h.World.Paused, "a release goes nowhere");
        Assert.False(h.World.Input.IsHeld);
        Assert.DoesNotContain("b:say click", Probe.Events);

        // The same with a world sprite whose press and release both listen: its release arrives, nothing more.
        var bug = ObjectPath.ScreenCentre(h.World, h.Get("bug"));
        h.World.Resume();
        h.World.Input.Press(bug);
        h.Step();
        h.World.Pause();
        h.World.Input.Release(bug);
        h.Step();
        Assert.Equal(["bug:say down", "bug:say up"], Probe.Events.Where(e => e.StartsWith("bug:say", StringComparison.Ordinal)));
        Assert.True(h.World.Paused);
    }

    [Fact]
    public void A_sound_follows_its_group_level_and_its_own_volume()
    {
        using var t = Make();
        var wav = Path.Combine(t.Root, "Audio", "monyu.wav");
        Directory.CreateDirectory(Path.GetDirectoryName(wav)!);
        File.Copy(Path.Combine(AppContext.BaseDirectory, "..", "..", "..", "..", "..", "src", "Game", "assets", "Audio", "monyu.wav"), wav);
        var h = t.Harness;
        h.LoadScene("P");
        var clip = h.World.Assets.LoadAudio("Audio/monyu")!;
        var music = h.World.CreateObject("music").AddComponent<AudioSource>();
        music.bus = AudioBus.Music;
        var effects = h.World.CreateObject("fx").AddComponent<AudioSource>();
        music.playOnAwake = effects.playOnAwake = false;
        h.Step();
        music.clip = clip;
        music.loop = true;
        music.Play();
        h.World.Mix.Music = 0.5f;
        h.World.Mix.Effects = 0.25f;
        effects.volume = 0.8f;
        effects.PlayOneShot(clip);
        var played = h.Audio.Played;
        Assert.Equal(1f, played[0].Volume);                    // started before the level changed
        Assert.Equal(0.2f, played[1].Volume, 4);               // 0.8 of a quarter
        h.World.Mix.Music = 2f;                                // out of range: full
        Assert.Equal(1f, h.World.Mix.Music);
        h.World.Mix.Music = 0.3f;
        music.volume = 0.5f;
        Assert.Equal(0.15f, h.Audio.VolumeOf(1), 4);           // a playing voice follows both
        h.World.Mix.Effects = 0;
        Assert.Equal(0f, h.Audio.VolumeOf(2));
    }
}
