using BeetleSummer.Engine;

namespace BeetleSummer.Desktop;

/// <summary>
/// The game's log while its logger is being made: setting up the console and file sinks takes most of a
/// tenth of a second at start, so they are made on a worker while the window opens. Lines written before then
/// wait, in order, and are written as soon as the logger is there; disposing waits for it and flushes.
/// </summary>
public sealed class LateLog : ILogSink, IDisposable
{
    private readonly Lock _lock = new();
    private readonly List<(BeetleSummer.Engine.LogLevel Level, string Message, Exception? Error)> _waiting = [];
    private readonly Task _making;
    private ILogSink? _sink;
    private IDisposable? _logger;

    /// <summary>Starts making the logger with <paramref name="make"/> on a worker.</summary>
    public LateLog(Func<Serilog.Core.Logger> make)
    {
        _making = Task.Run(() =>
        {
            var logger = make();
            lock (_lock)
            {
                _logger = logger;
                _sink = new SerilogSink(logger);
                foreach (var (level, message, error) in _waiting) _sink.Write(level, message, error);
                _waiting.Clear();
            }
        });
    }

    public void Write(BeetleSummer.Engine.LogLevel level, string message, Exception? error = null)
    {
        lock (_lock)
        {
            if (_sink is null) _waiting.Add((level, message, error));
            else _sink.Write(level, message, error);
        }
    }

    public void Dispose()
    {
        // A logger that could not be made fails here, after the game, with its reason.
        _making.GetAwaiter().GetResult();
        _logger?.Dispose();
    }
}
