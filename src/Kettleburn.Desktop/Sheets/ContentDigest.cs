using System.Runtime.InteropServices;

namespace Kettleburn.Desktop.Sheets;

/// <summary>
/// A 128-bit FNV-1a digest, eight bytes at a time: enough to tell cached sheets apart, and quick at start-up
/// without loading a cryptography library for it.
/// </summary>
public sealed class ContentDigest
{
    private const ulong Prime = 0x100000001b3;
    private ulong a = 0xcbf29ce484222325, b = 0x84222325cbf29ce4;
    private long length;

    public void Add(ReadOnlySpan<byte> bytes)
    {
        var words = MemoryMarshal.Cast<byte, ulong>(bytes);
        foreach (var w in words) Mix(w);
        var rest = bytes[(words.Length * 8)..];
        for (var i = 0; i < rest.Length; i++) Mix(rest[i] | (ulong)(i + 1) << 56);
        length += bytes.Length;
    }

    private void Mix(ulong w)
    {
        a = (a ^ w) * Prime;
        b = (b ^ (w >> 32 | w << 32)) * Prime + 0x9e3779b97f4a7c15;
    }

    public override string ToString()
    {
        var (x, y) = ((a ^ (ulong)length) * Prime, (b ^ (ulong)length) * Prime);
        return $"{x:x16}{y:x16}";
    }
}
