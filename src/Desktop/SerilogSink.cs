/*
 * Translates the engine's log levels to Serilog's and forwards lines to a logger that filters
 * console and file separately.
 */
using BeetleSummer.Engine;
using Serilog;
using Serilog.Events;

namespace BeetleSummer.Desktop;

/// <summary>Hands the engine's log lines to Serilog (console and the log file in the data folder).</summary>
public sealed class SerilogSink(ILogger logger) : ILogSink
{
    public void Write(BeetleSummer.Engine.LogLevel level, string message, Exception? error = null)
    {
        var l = level switch
        {
            BeetleSummer.Engine.LogLevel.Debug => LogEventLevel.Debug,
            BeetleSummer.Engine.LogLevel.Info => LogEventLevel.Information,
            BeetleSummer.Engine.LogLevel.Warning => LogEventLevel.Warning,
            _ => LogEventLevel.Error,
        };
        // The text goes in as a property, not as the template, so braces in it stay literal; "l"
        // leaves out the quotes.
        logger.Write(l, error, "{Message:l}", message);
    }

    public static ILogger Create(string dataDir, string minimumLevel)
    {
        // Case is ignored ("debug" gives Debug); an unknown name falls back to Information.
        var level = Enum.TryParse<LogEventLevel>(minimumLevel, true, out var parsed) ? parsed : LogEventLevel.Information;
        // This minimum applies before either sink's own: raised to Warning, it would keep Debug
        // lines from the file too. The Verbose threshold sends console lines to standard error.
        return new LoggerConfiguration()
            .MinimumLevel.Debug()
            .WriteTo.Console(restrictedToMinimumLevel: level, standardErrorFromLevel: LogEventLevel.Verbose,
                outputTemplate: "[{Level:u3}] {Message:l}{NewLine}{Exception}")
            .WriteTo.File(Path.Combine(dataDir, "beetle.log"), restrictedToMinimumLevel: LogEventLevel.Debug,
                fileSizeLimitBytes: 8 * 1024 * 1024, rollOnFileSizeLimit: true, retainedFileCountLimit: 3,
                outputTemplate: "{Timestamp:yyyy-MM-dd HH:mm:ss.fff} [{Level:u3}] {Message:l}{NewLine}{Exception}")
            .CreateLogger();
    }
}
