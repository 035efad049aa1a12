/*
 * Checks both ends of the logging: ConsoleFormat, which turns an event into one console line, and
 * the sink from SerilogSink.Create, which writes beetle.log. The console cases go through the
 * Console helper, which formats a hand-made event into a string; the file case writes through a
 * real logger into its own folder. Thrown supplies the exception to both.
 */
using Serilog.Events;
using Serilog.Parsing;

namespace BeetleSummer.Desktop.Tests;

// The console shows every log line as one line; the log file keeps what the console leaves out (the stack trace).
public class ConsoleLogTests
{
    /// <summary>
    /// Really thrown and caught, because an exception that was only constructed has no stack trace.
    /// The line break in its message tests the escaping.
    /// </summary>
    private static Exception Thrown()
    {
        try
        {
            throw new InvalidOperationException("the nest is empty\nand the tree is gone");
        }
        catch (InvalidOperationException e)
        {
            return e;
        }
    }

    private static string Console(LogEventLevel level, string message, Exception? error)
    {
        // The text travels as a property, so braces in it are not read as a template; ":l" renders
        // it without quotes.
        var e = new LogEvent(DateTimeOffset.UnixEpoch, level, error, new MessageTemplateParser().Parse("{Message:l}"),
            [new LogEventProperty("Message", new ScalarValue(message))]);
        using var w = new StringWriter();
        new SerilogSink.ConsoleFormat().Format(e, w);
        return w.ToString();
    }

    /// <summary>
    /// In the expected texts "\\n" is a backslash and an n: control characters come out as visible
    /// escapes, so a message can neither break the line nor send the terminal a command such as
    /// clearing the screen.
    /// </summary>
    public static TheoryData<LogEventLevel, string, bool, string> Lines => new()
    {
        { LogEventLevel.Information, "Beetle Summer: data in /tmp/x", false, "[INF] Beetle Summer: data in /tmp/x" },
        { LogEventLevel.Error, "Error in bMain.Update of \"Main\"", true, "[ERR] Error in bMain.Update of \"Main\": InvalidOperationException: the nest is empty\\nand the tree is gone" },
        { LogEventLevel.Warning, "a save says \u001b[2Jhello\r\nthere", false, "[WRN] a save says \\u001b[2Jhello\\r\\nthere" },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void Every_line_is_one_line_with_an_error_named_by_its_type_and_message(LogEventLevel level, string message, bool withError, string shown)
    {
        Assert.Equal(shown + Environment.NewLine, Console(level, message, withError ? Thrown() : null));
    }

    [Fact]
    public void A_message_of_megabytes_is_cut_short()
    {
        var line = Console(LogEventLevel.Error, new string('x', 5_000_000), null);
        // The 60 leave room for what is added to the cut text: the level tag, the note with the
        // full length and the line end.
        Assert.InRange(line.Length, SerilogSink.ConsoleFormat.Longest, SerilogSink.ConsoleFormat.Longest + 60);
        Assert.Contains("(5000000 characters)", line);
    }

    [Fact]
    public void The_log_file_keeps_the_stack_trace_the_console_leaves_out()
    {
        var dir = Directory.CreateTempSubdirectory("beetle-log-").FullName;
        try
        {
            // Error level for the console, so that this test's process prints nothing of it.
            using (var logger = (Serilog.Core.Logger)SerilogSink.Create(dir, "Error"))
                new SerilogSink(logger).Write(BeetleSummer.Engine.LogLevel.Warning, "Error in wMain.Start", Thrown());
            // Read after the using has disposed the logger, which flushes and closes the file.
            var file = File.ReadAllText(Path.Combine(dir, "beetle.log"));
            // The warning is in the file although Create was given "Error": that level does not
            // hold for the file.
            Assert.Contains("[WRN] Error in wMain.Start", file);
            Assert.Contains("System.InvalidOperationException: the nest is empty", file);
            Assert.Contains("   at BeetleSummer.Desktop.Tests.ConsoleLogTests.Thrown()", file);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
