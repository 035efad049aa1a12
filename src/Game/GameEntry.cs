using BeetleSummer.Engine;

namespace BeetleSummer.Game;

/// <summary>What the engine needs to know of the game: its components, its first scene and its start-up.</summary>
public static class GameEntry
{
    /// <summary>The scene the game opens with.</summary>
    public const string FirstScene = "Title";

    public static System.Reflection.Assembly Assembly => typeof(GameEntry).Assembly;

    /// <summary>Readies a new world for the game at once: class-wide state starts afresh and the record serializers
    /// are built now rather than on the first button press (tests and scripts).</summary>
    public static void Boot(World world)
    {
        Reset(world);
        DataMng.Warm();
    }

    /// <summary>Class-wide state starts afresh for a new world.</summary>
    public static void Reset(World world)
    {
        world.MakeCurrent();
        Base.ResetClassState();
    }

    /// <summary>Gives the world its ads: the simulated network with these settings (out-of-range settings throw
    /// <see cref="ArgumentException"/>). A world that is given none gets the default settings.</summary>
    public static void UseAds(World world, AdSettings settings)
    {
        AdNetworks.UseSimulated(world, settings);
        world.MakeCurrent();
        RewordControl.ResetClassState();
    }

    /// <summary>Adds the game's own script commands ("ads ...") to a runner.</summary>
    public static ScriptRunner AddScriptCommands(ScriptRunner runner)
    {
        AdScriptCommands.Add(runner);
        GameScripts.AddTo(runner);
        return runner;
    }

    /// <summary>The slow part of the start on a worker thread, while the window opens: the record serializers,
    /// the first scene's file and the message table. Wait for it before the first frame.</summary>
    public static Task PrepareInBackground(World world) => Task.Run(() =>
    {
        DataMng.Warm();
        // The main thread waits for this before its first frame, so the worker may read the world's assets meanwhile.
        world.MakeCurrent();
        world.Assets.LoadScene(FirstScene);
        Base.Msg("dummy", "dummy"); // reads the message table, once per process
    });
}
