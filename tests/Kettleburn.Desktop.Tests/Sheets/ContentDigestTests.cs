/*
 * Checks that the digest tells inputs apart: the digests of altered copies and of zero-filled
 * arrays go into one set, and each has to be a string the set does not hold yet.
 */
using Kettleburn.Desktop.Sheets;

namespace Kettleburn.Desktop.Tests.Sheets;

public class ContentDigestTests
{
    private static string Of(params byte[][] parts)
    {
        var d = new ContentDigest();
        foreach (var p in parts) d.Add(p);
        return d.ToString();
    }

    [Fact]
    public void Any_changed_byte_or_length_changes_the_digest()
    {
        var data = Enumerable.Range(0, 21).Select(i => (byte)i).ToArray(); // two words and a tail of five
        var seen = new HashSet<string> { Of(data) };
        for (var i = 0; i < data.Length; i++)
        {
            var changed = (byte[])data.Clone();
            // Flipping the lowest bit always alters the byte, so a digest already in the set means
            // the change at this position went unnoticed.
            changed[i] ^= 1;
            Assert.True(seen.Add(Of(changed)), $"byte {i}");
        }
        Assert.True(seen.Add(Of(new byte[8])));
        Assert.True(seen.Add(Of(new byte[16])));   // zeros of another length
        Assert.True(seen.Add(Of(new byte[9])));
        Assert.Equal(Of(data), Of(data));
    }
}
