namespace BeetleSummer.Engine;

public enum LogLevel { Debug, Info, Warning, Error }

/// <summary>Receives the engine's and the game's log lines; the desktop wires it to its logging library.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string message, Exception? error = null);
}

public sealed class ConsoleLogSink : ILogSink
{
    public void Write(LogLevel level, string message, Exception? error = null) =>
        Console.Error.WriteLine(error is null ? $"[{level}] {message}" : $"[{level}] {message}: {error}");
}

/// <summary>Keeps every line in memory; tests read it.</summary>
public sealed class MemoryLogSink(ILogSink? next = null) : ILogSink
{
    private readonly List<(LogLevel Level, string Message)> _lines = [];
    private readonly Lock _gate = new();

    public IReadOnlyList<(LogLevel Level, string Message)> Lines
    {
        get { lock (_gate) return [.. _lines]; }
    }

    public void Write(LogLevel level, string message, Exception? error = null)
    {
        lock (_gate) _lines.Add((level, error is null ? message : $"{message}: {error.GetType().Name}: {error.Message}"));
        next?.Write(level, message, error);
    }
}

/// <summary>The debug log of the world that runs on this thread.</summary>
public static class Debug
{
    private static ILogSink Sink => World.Current?.Log ?? Fallback;
    private static readonly ILogSink Fallback = new ConsoleLogSink();

    /// <summary>A developer's trace line: kept in the log file at Debug, shown on the console only at --log-level Debug.</summary>
    public static void Log(object? message) => Sink.Write(LogLevel.Debug, message?.ToString() ?? "Null");
    public static void LogWarning(object? message) => Sink.Write(LogLevel.Warning, message?.ToString() ?? "Null");
    public static void LogError(object? message) => Sink.Write(LogLevel.Error, message?.ToString() ?? "Null");
    public static void LogException(Exception e, string where = "") => Sink.Write(LogLevel.Error, where, e);
}
