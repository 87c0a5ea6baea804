namespace Kettleburn.Desktop.Tests;

/// <summary>
/// Outlined labels are drawn from a copy of the texture they are made in. The copy must show exactly what the
/// texture holds, on every frame: rows the wrong way up, a place off by a pixel or a label made again but not
/// copied would all show as a different picture.
/// </summary>
public sealed class LabelCopyTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("kettleburn-labels-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [WindowTheory]
    [InlineData("--level 1 --seconds 0.15")]                      // the goals popup growing in: its labels drawn scaled
    [InlineData("--level 1 --seconds 1")]                         // at rest, on whole pixels
    [InlineData("--level 34 --seconds 2.6 --moves 4,4>4,5")]      // score, moves and goals made again during a combo
    [InlineData("--seconds 1")]                                   // the home screen
    public void Labels_drawn_from_the_copy_look_as_drawn_from_their_own_texture(string arguments)
    {
        var copied = Shot("copied", arguments, "1");
        var straight = Shot("straight", arguments, "0");
        Assert.True(copied.AsSpan().SequenceEqual(straight), $"the pictures differ for {arguments}");
    }

    private byte[] Shot(string name, string arguments, string copy)
    {
        var png = Path.Combine(folder, name + ".png");
        CheckProcess.RunWithOutput(folder, png, arguments, environment: new Dictionary<string, string> { [SampledCopy.Variable] = copy });
        return File.ReadAllBytes(png);
    }
}
