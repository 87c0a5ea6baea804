using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Kettleburn.Engine;

/// <summary>
/// Reads a file that must be an ordinary one of modest size. A pipe named like a document would block
/// the reader forever and a device never ends; both are refused instead.
/// </summary>
public static class RegularFile
{
    /// <summary>Reads the whole file; an IOException names why when it is not a regular file or is over the limit.</summary>
    public static byte[] ReadAll(string path, long limit)
    {
        using var stream = OpenForReading(path);
        // A pipe does not seek; a device such as /dev/zero seeks but claims no length and never ends.
        if (!stream.CanSeek) throw new IOException($"{path} is not a regular file.");
        var declared = stream.Length;
        if (declared > limit) throw new IOException($"{path} is larger than {Describe(limit)}.");
        var buffer = new byte[Math.Min(declared, limit) + 1];
        var read = 0;
        int n;
        while (read < buffer.Length && (n = stream.Read(buffer, read, buffer.Length - read)) > 0) read += n;
        if (read > declared) throw new IOException($"{path} is not a regular file (it gives more than its length).");
        return buffer.AsSpan(0, read).ToArray();
    }

    /// <summary>The file's text (UTF-8, or as its byte-order mark says), read as <see cref="ReadAll"/> does.</summary>
    public static string ReadAllText(string path, long limit)
    {
        using var reader = new StreamReader(new MemoryStream(ReadAll(path, limit)), detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    /// <summary>
    /// The path with every link resolved, so two names of one file or folder compare equal (a folder
    /// that links back to its parent would otherwise be walked again and again).
    /// </summary>
    public static string RealPath(string path)
    {
        if (OperatingSystem.IsWindows()) return Path.GetFullPath(path);
        var resolved = RealPathNative(path, IntPtr.Zero);
        if (resolved == IntPtr.Zero) return Path.GetFullPath(path);
        try { return Marshal.PtrToStringUTF8(resolved) ?? Path.GetFullPath(path); }
        finally { Free(resolved); }
    }

    private static string Describe(long bytes) =>
        bytes >= 1 << 20 ? $"{bytes >> 20} MB" : bytes >= 1 << 10 ? $"{bytes >> 10} KB" : $"{bytes} bytes";

    private static FileStream OpenForReading(string path)
    {
        if (Directory.Exists(path)) throw new IOException($"{path} is a folder, not a file.");
        if (OperatingSystem.IsWindows()) return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        // Opened without waiting: a plain open of a pipe waits for a writer that never comes.
        var fd = Open(path, OperatingSystem.IsMacOS() ? 0x4 | 0x1000000 : ReadOnly | NonBlocking | CloseOnExec);
        if (fd < 0)
        {
            var errno = Marshal.GetLastPInvokeError();
            if (errno is 13 or 1) throw new UnauthorizedAccessException($"Access to {path} is denied.");
            if (errno == 2) throw new FileNotFoundException($"{path} does not exist.", path);
            throw new IOException($"{path} cannot be opened ({Marshal.GetPInvokeErrorMessage(errno)}).");
        }
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        return new FileStream(handle, FileAccess.Read, bufferSize: 0);
    }

    // Linux values; the Mac's are written where they are used.
    private const int ReadOnly = 0;
    private const int NonBlocking = 0x800;
    private const int CloseOnExec = 0x80000;

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", EntryPoint = "realpath", SetLastError = true)]
    private static extern IntPtr RealPathNative([MarshalAs(UnmanagedType.LPUTF8Str)] string path, IntPtr resolved);

    [DllImport("libc", EntryPoint = "free")]
    private static extern void Free(IntPtr pointer);
}
