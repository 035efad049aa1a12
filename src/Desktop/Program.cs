using BeetleSummer.Desktop;
using BeetleSummer.Engine;
using BeetleSummer.Engine.Raylib;
using BeetleSummer.Game;

// The composition root: settings, logging, the choice of backend, and the run.
// Exit codes: 0 done, 1 a script line did not hold or the game stopped on an error, 2 a setting (or a save command's
// number or file) was refused, 3 the game cannot start here. No other code leaves the process.
LateLog? errorLog = null;
// An error that nothing caught, on this thread or another: its trace in the log, one line on the console, and exit 1.
AppDomain.CurrentDomain.UnhandledException += (_, e) => Stopped(e.ExceptionObject as Exception, errorLog);
if (Options.WantsHelp(args))
{
    Console.WriteLine(Options.Usage());
    return 0;
}
Settings settings;
string dataDir;
try
{
    // Every setting is checked before anything opens: no window, sound or save for a run that cannot go on.
    // The ad settings are checked here against the game's own limits, so they pass again where the world is made.
    // The work on the save that runs instead of the game (list, restore, export, import) needs no display.
    var (saveCommand, settingArgs) = SaveCommand.Parse(args);
    settings = Settings.Read(settingArgs);
    if (saveCommand is not null)
        return saveCommand.Run(new SaveBackups(settings.ResolveDataDir()) { DataDirArg = settings.DataDir }, TimeProvider.System.GetLocalNow().DateTime, Console.Out, Console.Error);
    if (!settings.Headless && (Options.MissingDisplay(Environment.GetEnvironmentVariable) ?? DisplayCheck.Problem()) is { } noDisplay)
    {
        Console.Error.WriteLine(noDisplay);
        return 3;
    }
    dataDir = settings.ResolveDataDir();
}
catch (OptionException e)
{
    Console.Error.WriteLine(e.Message);
    return 2;
}
FileStream folderLock;
try
{
    // One game at a time on a data folder, held before anything writes the log or the save.
    folderLock = DataFolderLock.Take(dataDir);
}
catch (DataFolderLockedException e)
{
    Console.Error.WriteLine(e.Message);
    return 3;
}
using var heldLock = folderLock;

// The logger is made beside the window's opening; what is logged before it is ready waits for it.
using var log = new LateLog(() => (Serilog.Core.Logger)SerilogSink.Create(dataDir, settings.LogLevel));
errorLog = log;
// The window and sound libraries' own complaints go to the log file; the console keeps the game's lines.
if (!settings.Headless) NativeOutput.IntoLog(log);
foreach (var name in settings.UnknownVariables()) log.Write(BeetleSummer.Engine.LogLevel.Warning, $"{name} is not a setting of the game: ignored");
var assets = Path.Combine(AppContext.BaseDirectory, "assets");
// The world is made on a worker while this thread opens the window (which waits on the display and the GL driver
// for over a tenth of a second); the world then makes its first scene file, message table and store ready beside it.
// The day's copy of the save is made beside the world's making; the store opens the save only once it is done.
var backups = new SaveBackups(dataDir) { DataDirArg = settings.DataDir };
var backingUp = Task.Run(() => BackUp(backups, log));
var making = Task.Run(() => MakeWorld(settings, dataDir, assets, log, backingUp));

IFrameDriver driver;
RaylibWindow? window = null;
if (settings.Headless)
{
    driver = new HeadlessDriver(making.GetAwaiter().GetResult().World, settings.FixedDt ?? 1f / 60f);
}
else
{
    var (w, h) = settings.WindowSize();
    window = new RaylibWindow(() => making.GetAwaiter().GetResult().World, new WindowOptions
    {
        Width = w, Height = h, Fullscreen = settings.Fullscreen, FixedFrameTime = settings.FixedDt ?? (settings.Script is null ? null : 1f / 60f),
        ScreenshotDir = dataDir, IconPath = Path.Combine(assets, "Sprites", "icon.png"),
        // A script's run replays the same whatever the desktop does with the focus meanwhile.
        PauseWhenAway = settings.Script is null,
    });
    driver = window;
}
var made = making.GetAwaiter().GetResult();
// From here on the world is this thread's.
using var world = made.World;
world.MakeCurrent();
try
{
    made.Ready.GetAwaiter().GetResult();
}
catch (Exception e) when (e is PrefStoreException or AssetException)
{
    // A save that cannot be used, or a first scene that cannot be read: named in one line, the save left exactly
    // as it is, and the game does not start. For the save, the line says which backup puts it right.
    window?.Dispose();
    log.Write(BeetleSummer.Engine.LogLevel.Error, e is PrefStoreException ? $"{e.Message}; {backups.RestoreHint()}" : e.Message);
    return 3;
}
// The player's options from the settings panel, unless this run was given its own.
GameOptions.ApplyAtStart(world, settings.GivenForRun());
log.Write(BeetleSummer.Engine.LogLevel.Info, $"Beetle Summer: data in {dataDir}, language {world.Device.SystemLanguage}, seed {world.Options.Seed}");

try
{
    if (settings.Script is { } scriptFile)
    {
        // A script plays the game from its first scene, as a player would meet it.
        world.Scenes.LoadSceneNow(GameEntry.FirstScene);
        var runner = GameEntry.AddScriptCommands(new ScriptRunner(driver));
        try
        {
            runner.Run(settings.ScriptText ?? "");
            log.Write(BeetleSummer.Engine.LogLevel.Debug, $"Script {scriptFile}: every line held");
            return 0;
        }
        catch (ScriptFailure f)
        {
            log.Write(BeetleSummer.Engine.LogLevel.Error, $"{scriptFile}:{f.LineNumber}: {f.LineText.Trim()}: {f.Reason}");
            return 1;
        }
    }

    world.Scenes.LoadSceneAsync(GameEntry.FirstScene);
    if (window is not null)
    {
        while (!window.ShouldClose) window.Frame();
    }
    else
    {
        // Headless without a script: run at the frame rate until stopped (Ctrl+C, or a termination signal).
        log.Write(BeetleSummer.Engine.LogLevel.Info, "Headless without --script: the game runs on its own, with no window and no input, until Ctrl+C stops it");
        using var cancel = new CancellationTokenSource();
        Console.CancelKeyPress += (_, e) => { e.Cancel = true; cancel.Cancel(); };
        using var terminate = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGTERM, e => { e.Cancel = true; cancel.Cancel(); });
        using var timer = new PeriodicTimer(TimeSpan.FromSeconds(settings.FixedDt ?? 1f / 60f));
        while (!cancel.IsCancellationRequested && timer.WaitForNextTickAsync(CancellationToken.None).AsTask().GetAwaiter().GetResult()) driver.Frame();
    }
    return 0;
}
finally
{
    window?.Dispose();
}

// A backup that cannot be made is one warning: play goes on without it, whatever went wrong.
static void BackUp(SaveBackups backups, LateLog log)
{
    string? warning;
    try
    {
        warning = backups.AtStart(TimeProvider.System.GetLocalNow().DateTime, log);
    }
    catch (Exception e)
    {
        warning = $"No backup of the save was made this time ({e.GetType().Name}: {e.Message}); play goes on";
    }
    if (warning is not null) log.Write(BeetleSummer.Engine.LogLevel.Warning, warning);
}

static void Stopped(Exception? e, LateLog? log)
{
    const string Line = "Beetle Summer stopped on an error";
    if (log is null) Console.Error.WriteLine(OneLine.Quote($"{Line}: {e?.GetType().Name}: {e?.Message}", 1000));
    else
    {
        log.Write(BeetleSummer.Engine.LogLevel.Error, Line + " (the log has its trace)", e);
        log.Dispose();
    }
    Environment.Exit(1);
}

// The world with its language, seed, sound and ads, made ready for the first scene; Ready ends when the first scene
// file, the message table and the store (opened once the day's backup is made) are there (it fails for a save that
// cannot be used or an unreadable scene).
static (World World, Task Ready) MakeWorld(Settings settings, string dataDir, string assets, LateLog log, Task backingUp)
{
    var links = new LinkOpener(settings.StorePageFor, log);
    var device = new DeviceInfo { UrlOpener = links.Open, PackageId = GameEntry.PackageId };
    if (!string.IsNullOrWhiteSpace(settings.Lang)) device.SystemLanguage = DeviceInfo.FromCode(settings.Lang);
    var world = new World(new WorldOptions
    {
        AssetRoot = assets,
        DataDir = dataDir,
        // Without --seed each run plays differently; the seed is logged so a run can be replayed.
        Seed = settings.Seed ?? System.Security.Cryptography.RandomNumberGenerator.GetInt32(int.MaxValue),
        Log = log,
        Device = device,
        Audio = settings.Headless ? new HeadlessAudio() : RaylibAudio.OpenBeside(log),
        BackgroundSceneLoads = !settings.Headless && settings.Script is null,
        ComponentAssemblies = [GameEntry.Assembly],
    });
    GameEntry.Reset(world);
    GameEntry.UseAds(world, settings.AdSettings());
    PromoSettings.Use(world, settings.PromoSettings());
    return (world, Task.WhenAll(GameEntry.PrepareInBackground(world), backingUp.ContinueWith(_ => world.Prefs, TaskScheduler.Default)));
}

/// <summary>Frames without a window, at a fixed frame time.</summary>
internal sealed class HeadlessDriver(World world, float frameTime) : IFrameDriver
{
    public World World => world;
    public float FrameTime => frameTime;
    public void Frame() => world.Step(frameTime);
    public void Screenshot(string path) => throw new ScriptCheckException("screenshots need the window: run the script without --headless");
}
