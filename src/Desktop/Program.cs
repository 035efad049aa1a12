using System.Diagnostics;
using BeetleSummer.Desktop;
using BeetleSummer.Engine;
using BeetleSummer.Engine.Raylib;
using BeetleSummer.Game;

// The composition root: settings, logging, the choice of backend, and the run.
Settings settings;
AdSettings adSettings;
try
{
    settings = Settings.Read(args);
    adSettings = settings.AdSettings();
}
catch (Exception e) when (e is ArgumentException or InvalidOperationException or FormatException)
{
    Console.Error.WriteLine(e.Message);
    return 2;
}

var dataDir = settings.ResolveDataDir();
using var logger = (Serilog.Core.Logger)SerilogSink.Create(dataDir, settings.LogLevel);
var log = new SerilogSink(logger);
var device = new DeviceInfo { UrlOpener = OpenInBrowser };
if (!string.IsNullOrWhiteSpace(settings.Lang)) device.SystemLanguage = DeviceInfo.FromCode(settings.Lang);
// Without --seed each run plays differently; the seed is logged so a run can be replayed.
var seed = settings.Seed ?? System.Security.Cryptography.RandomNumberGenerator.GetInt32(int.MaxValue);
var assets = Path.Combine(AppContext.BaseDirectory, "assets");
log.Write(BeetleSummer.Engine.LogLevel.Info, $"Beetle Summer: data in {dataDir}, language {device.SystemLanguage}, seed {seed}");

var headless = settings.Headless;
using var world = new World(new WorldOptions
{
    AssetRoot = assets,
    DataDir = dataDir,
    Seed = seed,
    Log = log,
    Device = device,
    Audio = headless ? new HeadlessAudio() : RaylibAudio.Create(log),
    BackgroundSceneLoads = !headless && settings.Script is null,
    ComponentAssemblies = [GameEntry.Assembly],
});
GameEntry.Reset(world);
GameEntry.UseAds(world, adSettings);
// The serializers and the first scene file are made ready while the window opens.
var preparing = GameEntry.PrepareInBackground(world);

IFrameDriver driver;
RaylibWindow? window = null;
if (headless)
{
    driver = new HeadlessDriver(world, settings.FixedDt ?? 1f / 60f);
}
else
{
    var (w, h) = settings.WindowSize();
    window = new RaylibWindow(world, new WindowOptions
    {
        Width = w, Height = h, Fullscreen = settings.Fullscreen, FixedFrameTime = settings.FixedDt ?? (settings.Script is null ? null : 1f / 60f),
        ScreenshotDir = dataDir, IconPath = Path.Combine(assets, "Sprites", "icon.png"),
    });
    driver = window;
}
preparing.GetAwaiter().GetResult();

try
{
    if (settings.Script is { } scriptFile)
    {
        // A script plays the game from its first scene, as a player would meet it.
        world.Scenes.LoadSceneNow(GameEntry.FirstScene);
        var runner = GameEntry.AddScriptCommands(new ScriptRunner(driver));
        try
        {
            runner.Run(File.ReadAllText(scriptFile));
            log.Write(BeetleSummer.Engine.LogLevel.Info, $"Script {scriptFile}: every line held");
            return 0;
        }
        catch (ScriptFailure f)
        {
            log.Write(BeetleSummer.Engine.LogLevel.Error, $"Script {scriptFile}: {f.Message}");
            Console.Error.WriteLine($"{scriptFile}:{f.LineNumber}: {f.LineText.Trim()}: {f.Reason}");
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
        // Headless without a script: run at the frame rate until stopped (Ctrl+C).
        using var cancel = new CancellationTokenSource();
        Console.CancelKeyPress += (_, e) => { e.Cancel = true; cancel.Cancel(); };
        using var timer = new PeriodicTimer(TimeSpan.FromSeconds(settings.FixedDt ?? 1f / 60f));
        while (!cancel.IsCancellationRequested && timer.WaitForNextTickAsync(CancellationToken.None).AsTask().GetAwaiter().GetResult()) driver.Frame();
    }
    return 0;
}
finally
{
    window?.Dispose();
}

static void OpenInBrowser(string url)
{
    // Only web links leave the game; anything else (a store link of a phone) is just logged.
    if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
    {
        BeetleSummer.Engine.Debug.Log("Not opening " + url);
        return;
    }
    try
    {
        Process.Start(new ProcessStartInfo(uri.AbsoluteUri) { UseShellExecute = true });
    }
    catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
    {
        BeetleSummer.Engine.Debug.LogWarning($"Could not open {uri}: {e.Message}");
    }
}

/// <summary>Frames without a window, at a fixed frame time.</summary>
internal sealed class HeadlessDriver(World world, float frameTime) : IFrameDriver
{
    public World World => world;
    public float FrameTime => frameTime;
    public void Frame() => world.Step(frameTime);
    public void Screenshot(string path) => throw new NotSupportedException("screenshots need the window (run without --headless)");
}
