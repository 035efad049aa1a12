using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using BeetleSummer.Engine.Raylib.Input;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace BeetleSummer.Engine.Raylib;

/// <summary>
/// The desktop window: reads the mouse and keys, steps the world, draws it letterboxed and presents.
/// Only drawing, sound output and the real clock differ from the headless harness; the world, its scenes and
/// the pointer routing are the same. One window per process (raylib has one window and one GL context), used
/// from the thread that opened it.
/// </summary>
public sealed class RaylibWindow : IFrameDriver, IDisplay, IDisposable
{
    private readonly WindowOptions _options;
    private readonly RealClock _clock = new();
    private readonly Stopwatch _pace = Stopwatch.StartNew();
    private readonly PointerFeed _pointer = new();
    private readonly IButtonSource _buttons;
    private readonly List<ButtonEdge> _edges = new(32);
    private readonly PadReader _pad = new();
    private double _lastInput = double.NaN;
    private Vector2 _cursor;
    private readonly TextureCache _textures;
    private readonly TextRenderer _text;
    private readonly RaylibVideo _video;
    private readonly SceneRenderer _renderer;
    private readonly Preparer _preparer;
    private double _lastPresent;
    private int _shotNumber;
    private string? _iconPath;
    private bool _disposed;

    /// <summary>Opens the window (call before the first <see cref="Frame"/>).</summary>
    public RaylibWindow(World world, WindowOptions options) : this(() => world, options)
    {
    }

    /// <summary>Opens the window, then asks for its world: the world can be made on a worker while the window opens.</summary>
    public RaylibWindow(Func<World> world, WindowOptions options)
    {
        _options = options;
        // Opening the window waits on the display and the GL driver for most of a tenth of a second; the
        // drawing code is compiled meanwhile on a worker, so the first frame does not wait for the JIT.
        _ = Task.Run(Warm.DrawingCode);
        var flags = ConfigFlags.ResizableWindow;
        if (options.VSync) flags |= ConfigFlags.VSyncHint;
        if (options.Hidden) flags |= ConfigFlags.HiddenWindow;
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.SetConfigFlags(flags);
        // Where the window library cannot reach a display it ends the process; asked first, the reason is a sentence.
        if (DisplayCheck.Problem() is { } noDisplay) throw new InvalidOperationException(noDisplay);
        RL.InitWindow(Math.Max(1, options.Width), Math.Max(1, options.Height), options.Title);
        if (!RL.IsWindowReady()) throw new InvalidOperationException("The window could not be opened (no display?)");
        // Escape belongs to the game (the back control); only the window's close button quits.
        RL.SetExitKey(KeyboardKey.Null);
        RL.SetWindowMinSize(320, 180);
        World = world();
        _buttons = ButtonSources.Open();
        // Said once: quietly in the log when every click is read, on the console when short clicks can be missed.
        World.Log.Write(_buttons is PolledButtons ? LogLevel.Info : LogLevel.Debug, _buttons.Description);
        // The icon can wait: it is set after the first frame.
        _iconPath = options.IconPath ?? Path.Combine(World.Assets.Root, "icon.png");
        if (options.Fullscreen) RL.ToggleBorderlessWindowed();
        // Mirrored sprites and texts are quads wound the other way; in 2D nothing is ever seen from behind.
        Rlgl.DisableBackfaceCulling();

        _textures = new TextureCache(World.Log) { LoadInBackground = options.FixedFrameTime is null };
        _text = new TextRenderer(World.Log);
        _video = new RaylibVideo(World);
        _renderer = new SceneRenderer(_textures, _text, _video);
        _preparer = new Preparer(_textures, _text);
        World.Video = _video;
        World.Drawing = _preparer;
        World.Display = this;

        // The window shows black at once rather than whatever the display had there while the first scene starts.
        RL.BeginDrawing();
        RL.ClearBackground(Raylib_cs.Color.Black);
        Rlgl.DrawRenderBatchActive();
        Present();
    }

    public World World { get; }

    /// <summary>Called after every frame is presented (the start-up benchmark times the real start with it).</summary>
    internal static Action<RaylibWindow>? Presented { get; set; }

    public float FrameTime => _options.FixedFrameTime ?? 1f / 60f;

    /// <summary>True in the frame after the user asked to close the window (raylib says so once: ask every frame).</summary>
    public bool ShouldClose => RL.WindowShouldClose();

    /// <summary>The design canvas's place in the window now.</summary>
    public Letterbox Letterbox => Letterbox.Fit(RL.GetRenderWidth(), RL.GetRenderHeight(), World.ScreenWidth, World.ScreenHeight);

    /// <summary>Seconds the last frame spent before presenting (input, step, drawing, flush), for the benchmark.</summary>
    public double LastCpuSeconds { get; private set; }

    internal TextRenderer Text => _text;

    /// <summary>Pictures uploaded and glyphs rasterised so far: a frame that leaves it as it was loaded nothing.</summary>
    internal long Loads => _textures.Uploads + _text.Rasterized;
    internal TextureCache Textures => _textures;
    internal Preparer Preparer => _preparer;

    /// <summary>Input → step the world → draw → present.</summary>
    public void Frame()
    {
        var start = _pace.Elapsed.TotalSeconds;
        var box = Letterbox;
        if (_options.PauseWhenAway) WatchFocus();
        var shoot = Keys();
        _pointer.Feed(World.Input, box, _cursor, CollectionsMarshal.AsSpan(_edges), RL.GetMouseWheelMove());
        _edges.Clear();
        World.Step(_options.FixedFrameTime ?? _clock.NextDelta());
        Render(box);
        if (shoot) Capture(NextScreenshotPath());
        LastCpuSeconds = _pace.Elapsed.TotalSeconds - start;
        Present();
        if (_iconPath is { } icon)
        {
            _iconPath = null;
            SetIcon(icon);
        }
    }

    /// <summary>Writes a PNG of the current frame to exactly <paramref name="path"/> (folders are made as needed).</summary>
    public void Screenshot(string path)
    {
        // The frame is drawn again into the back buffer and read before anything is presented.
        Render(Letterbox);
        Capture(path);
    }

    /// <summary>Draws the current state without stepping or presenting (the benchmark times this).</summary>
    public void Render() => Render(Letterbox);

    private void Render(Letterbox box)
    {
        RL.BeginDrawing();
        var now = _pace.Elapsed.TotalSeconds;
        _preparer.Work(World, box, now);
        _renderer.Draw(World, box, now);
        Rlgl.DrawRenderBatchActive();
    }

    /// <summary>
    /// Ends the frame as raylib's own EndDrawing would (swap, pace, poll) but without its built-in F12 capture,
    /// which would write a second screenshot into the working folder.
    /// </summary>
    private void Present()
    {
        RL.SwapScreenBuffer();
        // A paused game shows a still picture: a few frames a second keep it there and answer a click.
        var fps = World.Paused && _options.TargetFps is 0 or > PausedFps ? PausedFps : _options.TargetFps;
        if (fps > 0)
        {
            var wait = 1.0 / fps - (_pace.Elapsed.TotalSeconds - _lastPresent);
            if (wait > 0) RL.WaitTime(wait);
        }
        _lastPresent = _pace.Elapsed.TotalSeconds;
        RL.PollInputEvents();
        TakePointer();
        Presented?.Invoke(this);
    }

    /// <summary>
    /// Notes where the pointer is and the button's presses and releases so far, right after the window library
    /// read its events: the button events then fall in the same instant as the position it just took, which each
    /// of them is given. The next frame feeds them.
    /// </summary>
    private void TakePointer()
    {
        var cursor = RL.GetMousePosition();
        var first = _edges.Count;
        _buttons.Read(_edges, ref cursor, RL.IsCursorOnScreen());
        // The mouse comes in screen coordinates; the drawing area may have more pixels (high-DPI displays).
        var scale = new Vector2(RL.GetRenderWidth() / (float)Math.Max(1, RL.GetScreenWidth()), RL.GetRenderHeight() / (float)Math.Max(1, RL.GetScreenHeight()));
        _cursor = cursor * scale;
        for (var i = first; i < _edges.Count; i++) _edges[i] = _edges[i] with { Position = _edges[i].Position * scale };
    }

    // The keys that move the focus again while held (the system's key repeat).
    private static readonly KeyboardKey[] Repeating =
        [KeyboardKey.Up, KeyboardKey.Down, KeyboardKey.Left, KeyboardKey.Right, KeyboardKey.PageUp, KeyboardKey.PageDown, KeyboardKey.Tab];

    /// <summary>Window keys: F11 and Alt+Enter switch full screen, F12 asks for a screenshot (true), and the focus's
    /// keys (Tab, Shift+Tab, arrows, Enter, Space, Escape, Page Up and Down, Home, End) and the gamepad go to the focus.</summary>
    private bool Keys()
    {
        var shoot = TypedKeys();
        var shift = RL.IsKeyDown(KeyboardKey.LeftShift) || RL.IsKeyDown(KeyboardKey.RightShift);
        foreach (var key in Repeating)
        {
            if (!World.Paused && RL.IsKeyPressedRepeat(key) && NavOf(key, shift) is { } nav) World.Focus.Key(nav);
        }
        Gamepad();
        return shoot;
    }

    private static NavKey? NavOf(KeyboardKey key, bool shift) => key switch
    {
        KeyboardKey.Tab => shift ? NavKey.ShiftTab : NavKey.Tab,
        KeyboardKey.Up => NavKey.Up,
        KeyboardKey.Down => NavKey.Down,
        KeyboardKey.Left => NavKey.Left,
        KeyboardKey.Right => NavKey.Right,
        KeyboardKey.Enter or KeyboardKey.KpEnter => NavKey.Enter,
        KeyboardKey.Space => NavKey.Space,
        KeyboardKey.Escape => NavKey.Escape,
        KeyboardKey.PageUp => NavKey.PageUp,
        KeyboardKey.PageDown => NavKey.PageDown,
        KeyboardKey.Home => NavKey.Home,
        KeyboardKey.End => NavKey.End,
        _ => null,
    };

    /// <summary>The first gamepad, read once a frame; plugged in or out at any time.</summary>
    private void Gamepad()
    {
        var now = _pace.Elapsed.TotalSeconds;
        var dt = double.IsNaN(_lastInput) ? 0f : (float)Math.Min(0.25, now - _lastInput);
        _lastInput = now;
        var on = RL.IsGamepadAvailable(0);
        var held = PadButtons.None;
        var stick = System.Numerics.Vector2.Zero;
        if (on)
        {
            if (RL.IsGamepadButtonDown(0, GamepadButton.LeftFaceUp)) held |= PadButtons.Up;
            if (RL.IsGamepadButtonDown(0, GamepadButton.LeftFaceDown)) held |= PadButtons.Down;
            if (RL.IsGamepadButtonDown(0, GamepadButton.LeftFaceLeft)) held |= PadButtons.Left;
            if (RL.IsGamepadButtonDown(0, GamepadButton.LeftFaceRight)) held |= PadButtons.Right;
            if (RL.IsGamepadButtonDown(0, GamepadButton.RightFaceDown)) held |= PadButtons.A;
            if (RL.IsGamepadButtonDown(0, GamepadButton.RightFaceRight)) held |= PadButtons.B;
            if (RL.IsGamepadButtonDown(0, GamepadButton.MiddleRight)) held |= PadButtons.Start;
            stick = new System.Numerics.Vector2(RL.GetGamepadAxisMovement(0, GamepadAxis.LeftX), RL.GetGamepadAxisMovement(0, GamepadAxis.LeftY));
        }
        var newlyHeld = held & ~_padHeld;
        _padHeld = held;
        if (World.Paused)
        {
            // While paused a pad button pressed only goes on, as a key does. The pad reads as unplugged meanwhile, so
            // the button that resumed counts only once it is let go and pressed again.
            if (newlyHeld != PadButtons.None) World.Resume();
            _pad.Feed(World.Focus, new PadState(false, PadButtons.None, System.Numerics.Vector2.Zero), dt);
            return;
        }
        _pad.Feed(World.Focus, new PadState(on, held, stick), dt);
    }

    private PadButtons _padHeld;

    private bool TypedKeys()
    {
        // The library's queue of key presses keeps a press even when its release came before the frame looked, as
        // a quick tap does; a key's held state would have lost it. Alt counts when held now or pressed earlier in
        // this frame's queue (Alt+Enter typed within one frame).
        var alt = RL.IsKeyDown(KeyboardKey.LeftAlt) || RL.IsKeyDown(KeyboardKey.RightAlt);
        var shift = RL.IsKeyDown(KeyboardKey.LeftShift) || RL.IsKeyDown(KeyboardKey.RightShift);
        var shoot = false;
        for (var key = (KeyboardKey)RL.GetKeyPressed(); key != KeyboardKey.Null; key = (KeyboardKey)RL.GetKeyPressed())
        {
            // While paused a key only goes on (a modifier alone does not: it comes with switching windows).
            if (World.Paused)
            {
                if (!IsModifier(key)) World.Resume();
                continue;
            }
            switch (key)
            {
                case KeyboardKey.LeftAlt or KeyboardKey.RightAlt:
                    alt = true;
                    break;
                case KeyboardKey.F11:
                case KeyboardKey.Enter or KeyboardKey.KpEnter when alt:
                    RL.ToggleBorderlessWindowed();
                    break;
                case KeyboardKey.LeftShift or KeyboardKey.RightShift:
                    shift = true;
                    break;
                case KeyboardKey.F12:
                    shoot = true;
                    break;
                default:
                    if (NavOf(key, shift) is { } nav) World.Focus.Key(nav);
                    break;
            }
        }
        return shoot;
    }

    private static bool IsModifier(KeyboardKey key) => key is KeyboardKey.LeftAlt or KeyboardKey.RightAlt or KeyboardKey.LeftShift
        or KeyboardKey.RightShift or KeyboardKey.LeftControl or KeyboardKey.RightControl or KeyboardKey.LeftSuper or KeyboardKey.RightSuper;

    private const int PausedFps = 15;
    private bool _wasAway;

    /// <summary>Pauses the game when the window loses the keyboard focus or is minimised (once per time it goes
    /// away: coming back leaves it paused until a click or a key). A window that never had the focus does not pause.</summary>
    private void WatchFocus()
    {
        var minimised = RL.IsWindowMinimized();
        var focused = RL.IsWindowFocused();
        if (focused && !minimised) _everFocused = true;
        // Until the window has been in front once, neither counts: a window still being mapped can read as minimised.
        var away = _everFocused && (minimised || !focused);
        if (away && !_wasAway) World.Pause();
        _wasAway = away;
    }

    private bool _everFocused;

    // ---- the display as the game's settings change it ----

    private (int Width, int Height)? _windowedSize;

    bool IDisplay.Fullscreen
    {
        get => RL.IsWindowState(ConfigFlags.BorderlessWindowMode);
        set
        {
            if (value == RL.IsWindowState(ConfigFlags.BorderlessWindowMode)) return;
            RL.ToggleBorderlessWindowed();
            // A size chosen while the window filled the screen is taken on leaving it.
            if (!value && _windowedSize is { } size) Resize(size);
        }
    }

    (int Width, int Height) IDisplay.WindowSize
    {
        get => _windowedSize ?? (RL.GetScreenWidth(), RL.GetScreenHeight());
        set
        {
            var size = (Math.Max(320, value.Width), Math.Max(180, value.Height));
            _windowedSize = size;
            if (!RL.IsWindowState(ConfigFlags.BorderlessWindowMode)) Resize(size);
        }
    }

    private static void Resize((int Width, int Height) size)
    {
        RL.SetWindowSize(size.Width, size.Height);
        // Kept on its screen, centred where the screen is large enough.
        var monitor = RL.GetCurrentMonitor();
        var (mw, mh) = (RL.GetMonitorWidth(monitor), RL.GetMonitorHeight(monitor));
        if (mw > 0 && mh > 0)
        {
            var origin = RL.GetMonitorPosition(monitor);
            RL.SetWindowPosition((int)origin.X + Math.Max(0, (mw - size.Width) / 2), (int)origin.Y + Math.Max(0, (mh - size.Height) / 2));
        }
    }

    private string NextScreenshotPath()
    {
        Directory.CreateDirectory(_options.ScreenshotDir);
        string path;
        do path = Path.Combine(_options.ScreenshotDir, $"screenshot-{++_shotNumber:D4}.png");
        while (File.Exists(path));
        return path;
    }

    /// <summary>Reads the back buffer (drawn, not yet presented) and writes it as PNG to exactly this path.</summary>
    private unsafe void Capture(string path)
    {
        var image = RL.LoadImageFromScreen();
        try
        {
            var size = 0;
            byte* png;
            fixed (byte* type = ".png\0"u8) png = RL.ExportImageToMemory(image, (sbyte*)type, &size);
            if (png == null || size <= 0) throw new IOException($"the screenshot could not be encoded for {path}");
            try
            {
                var dir = Path.GetDirectoryName(Path.GetFullPath(path));
                if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
                File.WriteAllBytes(path, new ReadOnlySpan<byte>(png, size));
            }
            finally
            {
                RL.MemFree(png);
            }
        }
        finally
        {
            RL.UnloadImage(image);
        }
        World.Log.Write(LogLevel.Info, $"Screenshot written to {path}");
    }

    private void SetIcon(string path)
    {
        if (!File.Exists(path)) return;
        var icon = RL.LoadImage(path);
        if (icon.Width <= 0) return;
        // The window system wants 8-bit RGBA.
        RL.ImageFormat(ref icon, PixelFormat.UncompressedR8G8B8A8);
        RL.SetWindowIcon(icon);
        RL.UnloadImage(icon);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (ReferenceEquals(World.Video, _video)) World.Video = null;
        if (ReferenceEquals(World.Drawing, _preparer)) World.Drawing = null;
        if (ReferenceEquals(World.Display, this)) World.Display = new HeadlessDisplay();
        _video.Dispose();
        _text.Dispose();
        _textures.Dispose();
        _buttons.Dispose();
        RL.CloseWindow();
    }
}
