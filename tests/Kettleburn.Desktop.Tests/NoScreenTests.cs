using System.Diagnostics;

namespace Kettleburn.Desktop.Tests;

/// <summary>The game started where no window can open: a reason and exit code 1, never a crash.</summary>
public class NoScreenTests
{
    [Theory]
    [InlineData(null)]      // no display named
    [InlineData(":4242")]   // a display named that is not there (a stale DISPLAY, an X server not running)
    public async Task Without_a_screen_to_open_on_the_game_says_so_and_exits_1(string? display)
    {
        if (!OperatingSystem.IsLinux()) return;
        var start = new ProcessStartInfo("dotnet", $"\"{Path.Combine(AppContext.BaseDirectory, "kettleburn.dll")}\" --level 1 --silent")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.Environment.Remove("WAYLAND_DISPLAY");
        if (display is null) start.Environment.Remove("DISPLAY");
        else start.Environment["DISPLAY"] = display;
        using var process = Process.Start(start)!;
        var stderr = process.StandardError.ReadToEndAsync();
        using var limit = new CancellationTokenSource(TimeSpan.FromMinutes(1));
        try { await process.WaitForExitAsync(limit.Token); }
        catch (OperationCanceledException)
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail("the game did not end");
        }
        Assert.Equal(1, process.ExitCode);
        Assert.Contains("display", await stderr, StringComparison.OrdinalIgnoreCase);
    }
}
