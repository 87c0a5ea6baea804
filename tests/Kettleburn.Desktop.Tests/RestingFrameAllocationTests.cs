using System.Text.Json;

namespace Kettleburn.Desktop.Tests;

/// <summary>
/// The real window's frames at rest: the renderer, the texture pages and the label pictures must not make garbage
/// every frame (the headless frame tests never reach them). A run's first frames and the goals popup's warming may
/// allocate, so the median frame is what is held to zero.
/// </summary>
public sealed class RestingFrameAllocationTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("kettleburn-rest-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [WindowTheory]
    [InlineData("--level 1")]
    [InlineData("--level 34")]
    [InlineData("--level-list")]
    [InlineData("")]               // the home screen
    public void A_screen_at_rest_allocates_nothing_in_its_median_frame(string screen)
    {
        var (report, _) = CheckProcess.Run(folder, Path.Combine(folder, "shot.png"), $"{screen} --seconds 3 --uncapped");
        var perFrame = report.GetProperty("allocatedBytesPerFrame");
        var summaries = new[] { "idle", "busy" }
            .Select(kind => (kind, summary: perFrame.GetProperty(kind)))
            .Where(s => s.summary.ValueKind == JsonValueKind.Object).ToList();
        Assert.NotEmpty(summaries);
        foreach (var (kind, summary) in summaries)
            Assert.True(summary.GetProperty("p50").GetDouble() == 0, $"{kind} frames allocate: {summary}");
    }
}
