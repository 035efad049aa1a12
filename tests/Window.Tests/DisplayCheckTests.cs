using BeetleSummer.Engine.Raylib;

namespace BeetleSummer.Window.Tests;

/// <summary>The line the start gives when the window's display cannot be had (the built game is run against real
/// bad displays in the desktop tests; these are the cases no machine here can stage).</summary>
public sealed class DisplayCheckTests
{
    [SkippableTheory]
    [InlineData(":0", null, "connects", "", null)]
    [InlineData(":0", null, "no library", "", "libX11.so.6")]
    [InlineData(":5", null, "refused", "Authorization required, but no authorization protocol specified", "\":5\" cannot be opened (Authorization required")]
    [InlineData(":5", null, "refused", "", "\":5\" cannot be opened (no X server there")]
    [InlineData(null, "wayland-0", "refused", "", "\"wayland-0\" is not enough")]
    public void The_line_names_the_display_and_what_the_X_library_said(string? display, string? wayland, string attempt, string said, string? says)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "The check is made where the window needs an X server");
        var env = new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland };
        var line = DisplayCheck.Problem(k => env.GetValueOrDefault(k), () => attempt switch
        {
            "connects" => true,
            "no library" => throw new DllNotFoundException("libX11.so.6"),
            _ => false,
        }, () => said);

        if (says is null)
        {
            Assert.Null(line);
            return;
        }
        Assert.NotNull(line);
        Assert.Contains(says, line);
        Assert.Contains("--headless", line);
        Assert.DoesNotContain('\n', line);
    }
}
