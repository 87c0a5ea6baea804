using System.Buffers.Binary;
using System.Text;

namespace Kettleburn.Desktop;

/// <summary>
/// The height of the X display's first screen, asked of the server over its socket before the window library
/// starts: the sprites can then be drawn at the screen's scale while the window opens. Only the greeting of the
/// X protocol is spoken (no library state is touched); any failure, or a server that wants a cookie we cannot
/// find, gives null and the start waits for the window instead.
/// </summary>
internal static class XScreen
{
    private const string CookieName = "MIT-MAGIC-COOKIE-1";
    private static readonly TimeSpan Patience = TimeSpan.FromMilliseconds(250);

    public static int? Height()
    {
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable("DISPLAY") is not { Length: > 0 } display) return null;
        if (ParseDisplay(display) is not { } number) return null;
        using var socket = Connect(number);
        if (socket is null) return null;
        socket.SetTimeout(Patience);
        if (!socket.SendAll(Greeting(Cookie(number)))) return null;
        // Accepted (1), not refused (0) nor asked for more than a cookie (2).
        if (socket.ReceiveExactly(8) is not [1, _, _, _, _, _, var low, var high]) return null;
        return socket.ReceiveExactly((low | high << 8) * 4) is { } setup ? FirstScreenHeight(setup) : null;
    }

    /// <summary>The display number of a local display (":0", ":1.0", "unix:2"); null for one on another host.</summary>
    internal static int? ParseDisplay(string display)
    {
        var colon = display.LastIndexOf(':');
        if (colon < 0 || display[..colon] is not ("" or "unix")) return null;
        return int.TryParse(display[(colon + 1)..].Split('.')[0], out var number) && number >= 0 ? number : null;
    }

    private static LocalSocket? Connect(int number)
    {
        try
        {
            return LocalSocket.Connect($"\0/tmp/.X11-unix/X{number}") ?? LocalSocket.Connect($"/tmp/.X11-unix/X{number}");
        }
        catch (PlatformNotSupportedException)
        {
            return null;
        }
    }

    /// <summary>The connection setup, little-endian, protocol 11.0, with the cookie when there is one.</summary>
    internal static byte[] Greeting(byte[]? cookie)
    {
        var name = cookie is null ? [] : Encoding.ASCII.GetBytes(CookieName);
        cookie ??= [];
        var message = new byte[12 + Padded(name.Length) + Padded(cookie.Length)];
        message[0] = (byte)'l';
        BinaryPrimitives.WriteUInt16LittleEndian(message.AsSpan(2), 11);
        BinaryPrimitives.WriteUInt16LittleEndian(message.AsSpan(6), (ushort)name.Length);
        BinaryPrimitives.WriteUInt16LittleEndian(message.AsSpan(8), (ushort)cookie.Length);
        name.CopyTo(message, 12);
        cookie.CopyTo(message, 12 + Padded(name.Length));
        return message;
    }

    /// <summary>The first screen's height in the server's accepted setup, after its vendor and pixmap formats.</summary>
    internal static int? FirstScreenHeight(ReadOnlySpan<byte> setup)
    {
        if (setup.Length < 32) return null;
        var vendor = BinaryPrimitives.ReadUInt16LittleEndian(setup[16..]);
        int screens = setup[20], formats = setup[21];
        var screen = 32 + Padded(vendor) + 8 * formats;
        if (screens == 0 || setup.Length < screen + 24) return null;
        var height = BinaryPrimitives.ReadUInt16LittleEndian(setup[(screen + 22)..]);
        return height > 0 ? height : null;
    }

    /// <summary>The cookie for this display in the X authority file, if it has one.</summary>
    internal static byte[]? Cookie(int number, string? authorityFile = null)
    {
        authorityFile ??= Environment.GetEnvironmentVariable("XAUTHORITY") is { Length: > 0 } given
            ? given
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".Xauthority");
        try
        {
            if (!File.Exists(authorityFile)) return null;
            var bytes = File.ReadAllBytes(authorityFile);
            var wanted = number.ToString(System.Globalization.CultureInfo.InvariantCulture);
            for (var at = 0; at + 2 <= bytes.Length;)
            {
                at += 2; // the address family: a local or a network one, both name this machine here
                var address = Field(bytes, ref at);
                var display = Field(bytes, ref at);
                var name = Field(bytes, ref at);
                var data = Field(bytes, ref at);
                if (address is null || display is null || name is null || data is null) return null;
                if ((display.Length == 0 || Encoding.ASCII.GetString(display) == wanted) && Encoding.ASCII.GetString(name) == CookieName)
                    return data;
            }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static byte[]? Field(byte[] bytes, ref int at)
    {
        if (at + 2 > bytes.Length) return null;
        var length = BinaryPrimitives.ReadUInt16BigEndian(bytes.AsSpan(at));
        at += 2;
        if (at + length > bytes.Length) return null;
        var field = bytes.AsSpan(at, length).ToArray();
        at += length;
        return field;
    }

    private static int Padded(int length) => (length + 3) & ~3;

}
