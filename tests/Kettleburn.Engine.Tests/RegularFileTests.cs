/*
 * Checks that RegularFile.ReadAll returns the bytes of a plain file within the limit and refuses
 * other paths with an IOException that says why.
 */
using Kettleburn.Engine;

namespace Kettleburn.Engine.Tests;

public sealed class RegularFileTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("kettleburn-file-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Theory]
    [InlineData("/dev/zero", "not a regular file")]
    [InlineData("/dev/urandom", "not a regular file")]
    [InlineData("pipe", "not a regular file")]
    [InlineData("folder", "is a folder")]
    [InlineData("big", "larger than 1 KB")]
    [InlineData("absent", "does not exist")]
    public void What_is_not_a_modest_regular_file_is_refused_at_once(string kind, string message)
    {
        var path = kind.StartsWith('/') ? kind : Path.Combine(folder, kind + ".json");
        // Devices are skipped on systems that lack them.
        if (kind.StartsWith('/') && !File.Exists(kind)) return;
        switch (kind)
        {
            case "pipe" when !PreferencesTests.MakePipe(path): return;
            case "folder": Directory.CreateDirectory(path); break;
            // One byte over the limit of 1024.
            case "big": File.WriteAllBytes(path, new byte[1025]); break;
        }
        // ThrowsAny also accepts types derived from IOException. Endless devices and a pipe
        // without a writer must fail here, not hang.
        var e = Assert.ThrowsAny<IOException>(() => RegularFile.ReadAll(path, 1024));
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void A_file_at_the_limit_reads_whole()
    {
        var path = Path.Combine(folder, "a.json");
        var bytes = Enumerable.Range(0, 1024).Select(i => (byte)i).ToArray();
        File.WriteAllBytes(path, bytes);
        Assert.Equal(bytes, RegularFile.ReadAll(path, 1024));
        // An empty file is valid and gives an empty array.
        File.WriteAllBytes(path, []);
        Assert.Empty(RegularFile.ReadAll(path, 1024));
    }
}
