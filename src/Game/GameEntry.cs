using BeetleSummer.Engine;

namespace BeetleSummer.Game;

/// <summary>What the engine needs to know of the game: its components, its first scene and its start-up.</summary>
public static class GameEntry
{
    /// <summary>The scene the game opens with.</summary>
    public const string FirstScene = "Title";

    public static System.Reflection.Assembly Assembly => typeof(GameEntry).Assembly;

    /// <summary>The game's package identifier: its store page is found by it.</summary>
    public const string PackageId = "jp.beetlesummer.game";

    /// <summary>The game's version ("1.0.0"): the one the build stamps on the game's assembly, without the
    /// source revision the build may add after a '+'.</summary>
    public static string Version { get; } = PlainVersion(Assembly);

    /// <summary>The plain font the texts ask for by the built-in name "Arial" (and "Arial.ttf"), as a resource path.</summary>
    public const string PlainFont = "Font/LiberationSans-Regular";

    /// <summary>The game's own facts that the engine is told of: its package identifier and version (unless the
    /// device was given them) and the font that stands for the built-in "Arial".</summary>
    public static void Configure(World world)
    {
        if (string.IsNullOrEmpty(world.Device.PackageId)) world.Device.PackageId = PackageId;
        if (string.IsNullOrEmpty(world.Device.AppVersion)) world.Device.AppVersion = Version;
        world.Assets.MapFont("Arial", PlainFont);
        world.Assets.MapFont("Arial.ttf", PlainFont);
    }

    /// <summary>Readies a new world for the game at once: class-wide state starts afresh and the record serializers
    /// are built now rather than on the first button press (tests and scripts).</summary>
    public static void Boot(World world)
    {
        Reset(world);
        DataMng.Warm();
    }

    internal static string PlainVersion(System.Reflection.Assembly assembly)
    {
        var stamped = assembly.GetCustomAttributes(typeof(System.Reflection.AssemblyInformationalVersionAttribute), false)
            is [System.Reflection.AssemblyInformationalVersionAttribute a, ..] ? a.InformationalVersion : assembly.GetName().Version?.ToString(3) ?? "";
        var plus = stamped.IndexOf('+', StringComparison.Ordinal);
        return plus < 0 ? stamped : stamped[..plus];
    }

    /// <summary>Class-wide state starts afresh for a new world.</summary>
    public static void Reset(World world)
    {
        Configure(world);
        world.MakeCurrent();
        Base.ResetClassState();
        PauseOverlay.Watch(world);
    }

    /// <summary>Gives the world its ads: the simulated network with these settings (out-of-range settings throw
    /// <see cref="ArgumentException"/>). A world that is given none gets the default settings.</summary>
    public static void UseAds(World world, AdSettings settings)
    {
        AdNetworks.UseSimulated(world, settings);
        world.MakeCurrent();
        RewordControl.ResetClassState();
    }

    /// <summary>Adds the game's own script commands ("ads ...", "store ...") to a runner.</summary>
    public static ScriptRunner AddScriptCommands(ScriptRunner runner)
    {
        AdScriptCommands.Add(runner);
        StoreScriptCommands.Add(runner);
        GameScripts.AddTo(runner);
        return runner;
    }

    private static void WarmRecords()
    {
        try
        {
            DataMng.Warm();
        }
        catch (Exception)
        {
            // Only a warm-up, on a thread where nothing else would catch it: whatever failed here fails again,
            // with its message, where a screen uses the records.
        }
    }

    /// <summary>The slow part of the start on worker threads, while the window opens: the first scene's file and
    /// the message table, which the returned task reads (wait for it before the first frame), and the record
    /// serializers, which no screen needs before its first button press and are built once the first scene shows.</summary>
    public static Task PrepareInBackground(World world)
    {
        // A thread of its own has no current world, so this warm-up never reaches the store; the records'
        // code is safe to use from two threads. It starts in the second frame: beside the window's opening and
        // the first scene's first frame it would only take the processor from them.
        world.Posts.Post(() => world.Posts.Post(() => new Thread(WarmRecords) { IsBackground = true, Name = "record warm-up" }.Start()));
        return Task.Run(() =>
        {
            // The main thread waits for this before its first frame, so the worker may read the world's assets meanwhile.
            world.MakeCurrent();
            world.Assets.LoadScene(FirstScene);
            Base.Msg("dummy", "dummy"); // reads the message table, once per process
        });
    }
}
