using System.Buffers.Binary;
using System.Runtime.InteropServices;
using System.Text;
using Raylib_cs;

namespace Kettleburn.Desktop;

/// <summary>
/// The presses and releases of one mouse button in the order they came, handed out a frame at a time.
/// A frame gets a press and then a release (a click shorter than a frame), but a press that follows a release
/// waits for the next frame, so whoever reads a frame never has to guess which came first.
/// </summary>
internal sealed class ButtonLatch
{
    private readonly Queue<bool> changes = new();

    public void Add(bool pressed) => changes.Enqueue(pressed);

    public void Clear() => changes.Clear();

    /// <summary>This frame's press and release; <paramref name="downNow"/> is the button's state when nothing is queued.</summary>
    public (bool Pressed, bool Released, bool Down) Take(bool downNow)
    {
        bool pressed = false, released = false;
        while (changes.TryPeek(out var press))
        {
            if (press ? pressed || released : released) break;
            if (press) pressed = true; else released = true;
            changes.Dequeue();
        }
        if (!pressed && !released) return (false, false, downNow);
        // Whatever is still queued belongs to later frames; the button is as the last handed-out change left it.
        return (pressed, released, !released);
    }
}

/// <summary>
/// Raylib reads the mouse buttons as a state once a frame, so a press and release that arrive together (a tap,
/// a click during a slow frame, a scripted click) leave no trace. This listens to the window's button events
/// themselves, ahead of Raylib's own handler, which still runs. Raylib does not export its window library, so
/// the handler is found by its name in the library's symbol table; where that fails, the frame state is used.
/// </summary>
internal static unsafe class ButtonEvents
{
    private static delegate* unmanaged<nint, int, int, int, void> raylibHandler;

    public static ButtonLatch Primary { get; } = new();

    public static bool Listening { get; private set; }

    public static void Listen()
    {
        if (Listening || !OperatingSystem.IsLinux()) return;
        try
        {
            var setter = FindUnexported("glfwSetMouseButtonCallback", "GetWindowHandle");
            var window = (nint)Raylib.GetWindowHandle();
            if (setter == 0 || window == 0) return;
            var set = (delegate* unmanaged<nint, delegate* unmanaged<nint, int, int, int, void>, delegate* unmanaged<nint, int, int, int, void>>)setter;
            raylibHandler = set(window, &OnButton);
            Listening = true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException or ArgumentException)
        {
            Kettleburn.Engine.Log.Warning($"Mouse clicks shorter than a frame may be missed: {e.Message}");
        }
    }

    [UnmanagedCallersOnly]
    private static void OnButton(nint window, int button, int action, int mods)
    {
        const int press = 1, release = 0;
        if (button == (int)MouseButton.Left && action is press or release) Primary.Add(action == press);
        if (raylibHandler != null) raylibHandler(window, button, action, mods);
    }

    /// <summary>
    /// The address of a function the Raylib library holds but does not export: its offset from an exported
    /// function, both read from the library file's symbol table, added to where the exported one was loaded.
    /// </summary>
    private static nint FindUnexported(string name, string exportedNeighbour)
    {
        var library = NativeLibrary.Load("raylib", typeof(Raylib).Assembly, null);
        var loaded = NativeLibrary.GetExport(library, exportedNeighbour);
        if (LibraryFile(loaded) is not { } path) return 0;
        var symbols = SymbolValues(File.ReadAllBytes(path), name, exportedNeighbour);
        if (!symbols.TryGetValue(name, out var wanted) || !symbols.TryGetValue(exportedNeighbour, out var neighbour)) return 0;
        return loaded - (nint)neighbour + (nint)wanted;
    }

    /// <summary>The file mapped at an address, from the process's memory map.</summary>
    private static string? LibraryFile(nint address)
    {
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            var parts = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length < 6) continue;
            var range = parts[0].Split('-');
            var start = Convert.ToUInt64(range[0], 16);
            var end = Convert.ToUInt64(range[1], 16);
            if ((ulong)address >= start && (ulong)address < end) return parts[5].Trim();
        }
        return null;
    }

    /// <summary>The values of the named function symbols in a 64-bit little-endian ELF file's symbol table.</summary>
    internal static Dictionary<string, ulong> SymbolValues(ReadOnlySpan<byte> elf, params string[] names)
    {
        var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
        ReadOnlySpan<byte> magic = [0x7f, (byte)'E', (byte)'L', (byte)'F'];
        const byte wide = 2, littleEndian = 1;
        if (elf.Length < 64 || !elf[..4].SequenceEqual(magic) || elf[4] != wide || elf[5] != littleEndian) return found;
        var sectionsAt = (int)BinaryPrimitives.ReadUInt64LittleEndian(elf[0x28..]);
        int sectionSize = BinaryPrimitives.ReadUInt16LittleEndian(elf[0x3A..]), sectionCount = BinaryPrimitives.ReadUInt16LittleEndian(elf[0x3C..]);
        for (var i = 0; i < sectionCount; i++)
        {
            var section = elf[(sectionsAt + i * sectionSize)..];
            const uint symbolTable = 2;
            if (BinaryPrimitives.ReadUInt32LittleEndian(section[4..]) != symbolTable) continue;
            var at = (int)BinaryPrimitives.ReadUInt64LittleEndian(section[0x18..]);
            var size = (int)BinaryPrimitives.ReadUInt64LittleEndian(section[0x20..]);
            var link = (int)BinaryPrimitives.ReadUInt32LittleEndian(section[0x28..]);
            var entry = (int)BinaryPrimitives.ReadUInt64LittleEndian(section[0x38..]);
            var strings = elf[(sectionsAt + link * sectionSize)..];
            var stringsAt = (int)BinaryPrimitives.ReadUInt64LittleEndian(strings[0x18..]);
            for (var s = at; s + entry <= at + size; s += entry)
            {
                var symbol = elf[s..];
                const int function = 2;
                if ((symbol[4] & 0xf) != function) continue;
                var text = elf[(stringsAt + (int)BinaryPrimitives.ReadUInt32LittleEndian(symbol))..];
                var symbolName = Encoding.ASCII.GetString(text[..text.IndexOf((byte)0)]);
                if (Array.IndexOf(names, symbolName) >= 0) found[symbolName] = BinaryPrimitives.ReadUInt64LittleEndian(symbol[8..]);
            }
        }
        return found;
    }
}
