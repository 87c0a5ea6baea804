using System.Runtime.InteropServices;
using System.Text;

namespace Kettleburn.Desktop;

/// <summary>
/// A Unix stream socket straight from the C library, for the start's look at whether the X server answers:
/// the framework's sockets cost the start more to load than the whole exchange takes.
/// </summary>
internal sealed class LocalSocket : IDisposable
{
    private const int AfUnix = 1, SockStream = 1, SockCloexec = 0x80000, SolSocket = 1, SoRcvtimeo = 20, SoSndtimeo = 21, MsgNosignal = 0x4000;
    private const int PathMax = 108;

    private int fd;

    private LocalSocket(int fd) => this.fd = fd;

    /// <summary>
    /// Connects to <paramref name="path"/> (a leading NUL names an abstract socket); null when nobody listens there.
    /// Throws <see cref="PlatformNotSupportedException"/> where the C library cannot be called.
    /// </summary>
    public static LocalSocket? Connect(string path)
    {
        try
        {
            return ConnectThroughLibc(path);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            throw new PlatformNotSupportedException("The C library's sockets cannot be called here.", e);
        }
    }

    private static LocalSocket? ConnectThroughLibc(string path)
    {
        if (!OperatingSystem.IsLinux()) return null;
        var name = Encoding.UTF8.GetBytes(path);
        if (name.Length == 0 || name.Length >= PathMax) return null;
        var address = new byte[2 + PathMax];
        address[0] = AfUnix; // sa_family, little-endian
        name.CopyTo(address, 2);
        var length = 2 + name.Length + (name[0] == 0 ? 0 : 1);
        var fd = socket(AfUnix, SockStream | SockCloexec, 0);
        if (fd < 0) return null;
        if (connect(fd, address, length) == 0) return new LocalSocket(fd);
        close(fd);
        return null;
    }

    /// <summary>Sends and receives give up after this long.</summary>
    public void SetTimeout(TimeSpan timeout)
    {
        var time = new TimeValue { Seconds = (long)timeout.TotalSeconds, Microseconds = timeout.Milliseconds * 1000L };
        setsockopt(fd, SolSocket, SoRcvtimeo, ref time, Marshal.SizeOf<TimeValue>());
        setsockopt(fd, SolSocket, SoSndtimeo, ref time, Marshal.SizeOf<TimeValue>());
    }

    public bool SendAll(byte[] bytes)
    {
        for (var sent = 0; sent < bytes.Length;)
        {
            var n = (int)send(fd, bytes[sent..], bytes.Length - sent, MsgNosignal);
            if (n <= 0) return false;
            sent += n;
        }
        return true;
    }

    /// <summary>Exactly <paramref name="count"/> bytes, or null when the other side stops or the time runs out first.</summary>
    public byte[]? ReceiveExactly(int count)
    {
        var buffer = new byte[count];
        var part = new byte[Math.Max(1, count)];
        for (var got = 0; got < count;)
        {
            var n = (int)recv(fd, part, count - got, 0);
            if (n <= 0) return null;
            Array.Copy(part, 0, buffer, got, n);
            got += n;
        }
        return buffer;
    }

    public void Dispose()
    {
        if (fd < 0) return;
        close(fd);
        fd = -1;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeValue
    {
        public long Seconds;
        public long Microseconds;
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int socket(int domain, int type, int protocol);

    [DllImport("libc", SetLastError = true)]
    private static extern int connect(int fd, byte[] address, int length);

    [DllImport("libc", SetLastError = true)]
    private static extern int setsockopt(int fd, int level, int name, ref TimeValue value, int length);

    [DllImport("libc", SetLastError = true)]
    private static extern nint send(int fd, byte[] buffer, nint length, int flags);

    [DllImport("libc", SetLastError = true)]
    private static extern nint recv(int fd, byte[] buffer, nint length, int flags);

    [DllImport("libc")]
    private static extern int close(int fd);
}
