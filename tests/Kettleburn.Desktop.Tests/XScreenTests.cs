/*
 * Checks how the desktop layer learns the first screen's height over the X11 protocol, before any
 * window exists. The tests build the protocol's bytes by hand: Setup makes a server's reply, Entry
 * makes one record of an authority file, and XScreen has to read both correctly. Setup writes
 * little-endian numbers and Entry big-endian ones, so the two helpers can't share code for their
 * lengths. Only the last test talks to a real display, and it is skipped where there is none.
 */
using System.Buffers.Binary;
using System.Text;

namespace Kettleburn.Desktop.Tests;

/// <summary>Asking the X server for its screen's height before the window opens, from the protocol's greeting.</summary>
public sealed class XScreenTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each gets its own folder and Dispose
    /// removes it afterwards.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("kettleburn-x-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// The number is what stands between the colon and an optional screen suffix, so ":1.0" gives
    /// 1. An empty host or "unix" counts as local; "localhost" does not, and unreadable text gives
    /// null rather than an exception.
    /// </summary>
    [Theory]
    [InlineData(":0", 0)]
    [InlineData(":1.0", 1)]
    [InlineData("unix:12", 12)]
    [InlineData("otherhost:0", null)]   // a display elsewhere is not asked
    [InlineData("localhost:10.0", null)]
    [InlineData(":x", null)]
    [InlineData("nothing", null)]
    public void A_local_display_gives_its_number(string display, int? number) => Assert.Equal(number, XScreen.ParseDisplay(display));

    [Fact]
    public void The_greeting_carries_the_cookie_after_its_name_each_padded_to_four_bytes()
    {
        var plain = XScreen.Greeting(null);
        Assert.Equal([(byte)'l', 0, 11, 0, 0, 0, 0, 0, 0, 0, 0, 0], plain);

        var cookie = Enumerable.Range(1, 16).Select(i => (byte)i).ToArray();
        var greeting = XScreen.Greeting(cookie);
        // The fixed head is 12 bytes, the 18-byte name is padded to 20 and the 16-byte cookie
        // needs no padding: 48 in all, with the cookie starting at 32. The length fields at 6 and
        // 8 hold the unpadded sizes.
        Assert.Equal(12 + 20 + 16, greeting.Length);
        Assert.Equal(18, BinaryPrimitives.ReadUInt16LittleEndian(greeting.AsSpan(6)));
        Assert.Equal(16, BinaryPrimitives.ReadUInt16LittleEndian(greeting.AsSpan(8)));
        Assert.Equal("MIT-MAGIC-COOKIE-1", Encoding.ASCII.GetString(greeting, 12, 18));
        Assert.Equal(cookie, greeting[32..]);
    }

    /// <summary>A server's accepted setup: its vendor, some pixmap formats, then screens of the given heights.</summary>
    private static byte[] Setup(string vendor, int formats, params int[] heights)
    {
        // Rounds up to a multiple of four: 6 becomes 8, 20 stays 20. The reader must skip the
        // padded length, although the header carries the plain one.
        var padded = (vendor.Length + 3) & ~3;
        var setup = new byte[32 + padded + 8 * formats + 40 * heights.Length];
        BinaryPrimitives.WriteUInt16LittleEndian(setup.AsSpan(16), (ushort)vendor.Length);
        setup[20] = (byte)heights.Length;
        setup[21] = (byte)formats;
        Encoding.ASCII.GetBytes(vendor).CopyTo(setup, 32);
        for (var i = 0; i < heights.Length; i++)
        {
            var screen = 32 + padded + 8 * formats + 40 * i;
            BinaryPrimitives.WriteUInt16LittleEndian(setup.AsSpan(screen + 20), 4000); // the width, never read for the height
            BinaryPrimitives.WriteUInt16LittleEndian(setup.AsSpan(screen + 22), (ushort)heights[i]);
        }
        return setup;
    }

    [Fact]
    public void The_first_screens_height_is_found_past_the_vendor_and_formats()
    {
        // The 20-byte vendor needs no padding, so the first screen starts at 32 + 20 + 56 = 108
        // and its height is at 130. "Xv" is padded from 2 to 4, which catches a reader that skips
        // only the plain length.
        Assert.Equal(1024, XScreen.FirstScreenHeight(Setup("The X.Org Foundation", 7, 1024, 2160)));
        Assert.Equal(1440, XScreen.FirstScreenHeight(Setup("Xv", 1, 1440)));
    }

    [Fact]
    public void A_setup_cut_short_or_without_screens_gives_no_height()
    {
        var whole = Setup("vendor", 2, 1080);
        // The whole reply is 96 bytes with its height at 78 and 79. Cutting 20 leaves 76, so the
        // counts are readable but the height is gone.
        Assert.Null(XScreen.FirstScreenHeight(whole.AsSpan(0, whole.Length - 20)));
        Assert.Null(XScreen.FirstScreenHeight(whole.AsSpan(0, 20)));
        Assert.Null(XScreen.FirstScreenHeight(Setup("vendor", 2)));
    }

    private static byte[] Entry(ushort family, string address, string display, string name, byte[] data)
    {
        var stream = new MemoryStream();
        // Writes a two-byte length, high byte first, then the bytes themselves without padding.
        void Field(byte[] bytes)
        {
            stream.WriteByte((byte)(bytes.Length >> 8));
            stream.WriteByte((byte)bytes.Length);
            stream.Write(bytes);
        }
        stream.WriteByte((byte)(family >> 8));
        stream.WriteByte((byte)family);
        Field(Encoding.ASCII.GetBytes(address));
        Field(Encoding.ASCII.GetBytes(display));
        Field(Encoding.ASCII.GetBytes(name));
        Field(data);
        return stream.ToArray();
    }

    [Fact]
    public void The_cookie_of_this_display_is_taken_from_the_authority_file()
    {
        var file = Path.Combine(folder, "Xauthority");
        File.WriteAllBytes(file, [
            .. Entry(256, "box", "0", "MIT-MAGIC-COOKIE-1", [1, 1, 1]),
            .. Entry(256, "box", "3", "XDM-AUTHORIZATION-1", [9, 9]),
            .. Entry(256, "box", "3", "MIT-MAGIC-COOKIE-1", [3, 3, 3]),
        ]);
        // Display 3 has two entries, and the one under another protocol name comes first, so
        // matching on the display number alone would return the wrong data.
        Assert.Equal([3, 3, 3], XScreen.Cookie(3, file));
        Assert.Equal([1, 1, 1], XScreen.Cookie(0, file));
        Assert.Null(XScreen.Cookie(7, file));
        Assert.Null(XScreen.Cookie(0, Path.Combine(folder, "none")));

        // The last field still announces three bytes but only one is left, so the reader must
        // check the length against what remains.
        File.WriteAllBytes(file, Entry(256, "box", "0", "MIT-MAGIC-COOKIE-1", [1, 1, 1])[..^2]);
        Assert.Null(XScreen.Cookie(0, file));
    }

    [WindowFact]
    public void The_test_display_tells_its_height()
    {
        if (XScreen.ParseDisplay(Environment.GetEnvironmentVariable("DISPLAY") ?? "") is null) return; // a display elsewhere is not asked
        // A missing height becomes 0, which is out of range and fails the test.
        Assert.InRange(XScreen.Height() ?? 0, 200, 16384);
    }
}
