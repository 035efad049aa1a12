using System.Globalization;
using BeetleSummer.Engine;
using Serilog;
using Serilog.Events;
using Serilog.Formatting;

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
        logger.Write(l, error, "{Message:l}", message);
    }

    public static ILogger Create(string dataDir, string minimumLevel)
    {
        var level = Enum.TryParse<LogEventLevel>(minimumLevel, true, out var parsed) ? parsed : LogEventLevel.Information;
        return new LoggerConfiguration()
            .MinimumLevel.Debug()
            .WriteTo.Console(new ConsoleFormat(), restrictedToMinimumLevel: level, standardErrorFromLevel: LogEventLevel.Verbose)
            .WriteTo.File(Path.Combine(dataDir, "beetle.log"), restrictedToMinimumLevel: LogEventLevel.Debug,
                fileSizeLimitBytes: 8 * 1024 * 1024, rollOnFileSizeLimit: true, retainedFileCountLimit: 3,
                outputTemplate: "{Timestamp:yyyy-MM-dd HH:mm:ss.fff} [{Level:u3}] {Message:l}{NewLine}{Exception}")
            .CreateLogger();
    }

    /// <summary>
    /// The console's form: every line one line. An error's exception is named by its type and message only (the file
    /// keeps the stack trace), line breaks and control characters in a message are escaped, and a very long message is
    /// cut short, so nothing a library or a save puts in a message can flood the terminal.
    /// </summary>
    public sealed class ConsoleFormat : ITextFormatter
    {
        /// <summary>The most characters of one message the console shows.</summary>
        public const int Longest = 1000;

        public void Format(LogEvent e, TextWriter output)
        {
            var text = e.RenderMessage(CultureInfo.InvariantCulture);
            if (e.Exception is { } x) text += $": {x.GetType().Name}: {x.Message}";
            output.Write('[');
            output.Write(e.Level switch
            {
                LogEventLevel.Verbose => "VRB",
                LogEventLevel.Debug => "DBG",
                LogEventLevel.Information => "INF",
                LogEventLevel.Warning => "WRN",
                LogEventLevel.Error => "ERR",
                _ => "FTL",
            });
            output.Write("] ");
            output.Write(OneLine.Quote(text, Longest));
            output.WriteLine();
        }
    }
}
