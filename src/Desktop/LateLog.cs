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
            ILogSink sink;
            Exception? failure = null;
            try
            {
                var logger = make();
                _logger = logger;
                sink = new SerilogSink(logger);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
            {
                // The game goes on with its lines on the console rather than without any.
                sink = new ConsoleLogSink();
                failure = e;
            }
            lock (_lock)
            {
                _sink = sink;
                if (failure is not null) sink.Write(BeetleSummer.Engine.LogLevel.Error, "The log file could not be opened", failure);
                foreach (var (level, message, error) in _waiting) sink.Write(level, message, error);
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
        _making.GetAwaiter().GetResult();
        _logger?.Dispose();
    }
}
