using System.Runtime.InteropServices;

namespace Kettleburn.Desktop;

/// <summary>
/// The few GL 1.1 entry points the library does not offer in the form needed, from the system's GL library
/// (every GL library exports these); they act on the window's context, so only its thread calls them.
/// </summary>
internal sealed unsafe class GlCalls
{
    // The GL names the callers pass.
    public const uint Texture2DTarget = 0x0DE1, TextureMinFilter = 0x2801, TextureMagFilter = 0x2800,
        TextureBaseLevel = 0x813C, TextureMaxLevel = 0x813D, TextureSwizzleRgba = 0x8E46,
        LinearMipmapLinear = 0x2703, Linear = 0x2601, PackAlignment = 0x0D05, UnpackAlignment = 0x0CF5,
        Rgba8 = 0x8058, Rgba = 0x1908, Rg8 = 0x822B, Rg = 0x8227, Red = 0x1903, Green = 0x1904, UnsignedByte = 0x1401;

    /// <summary>Null where there is no GL library to load them from; callers then go through the library.</summary>
    public static GlCalls? Loaded => loaded.Value;

    private static readonly Lazy<GlCalls?> loaded = new(Load);

    public delegate* unmanaged<int, uint*, void> GenTextures;
    public delegate* unmanaged<int, uint*, void> DeleteTextures;
    public delegate* unmanaged<uint, uint, void> BindTexture;
    public delegate* unmanaged<uint, int, void> PixelStorei;
    public delegate* unmanaged<uint, uint, int, void> TexParameteri;
    public delegate* unmanaged<uint, uint, int*, void> TexParameteriv;
    public delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void> TexImage2D;
    public delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void> TexSubImage2D;
    public delegate* unmanaged<int, int, int, int, uint, uint, void*, void> ReadPixels;
    public delegate* unmanaged<uint> GetError;

    /// <summary>Clears errors left by earlier calls, so the next check sees only what follows.</summary>
    public void ClearErrors()
    {
        for (var i = 0; i < 8 && GetError() != 0; i++) { }
    }

    private static GlCalls? Load()
    {
        var name = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL" : "libGL.so.1";
        if (!NativeLibrary.TryLoad(name, out var library)) return null;
        nint F(string entry) => NativeLibrary.TryGetExport(library, entry, out var f) ? f : 0;
        nint[] all = [F("glGenTextures"), F("glDeleteTextures"), F("glBindTexture"), F("glPixelStorei"), F("glTexParameteri"),
            F("glTexParameteriv"), F("glTexImage2D"), F("glTexSubImage2D"), F("glReadPixels"), F("glGetError")];
        if (all.Contains(0)) return null;
        return new GlCalls
        {
            GenTextures = (delegate* unmanaged<int, uint*, void>)all[0],
            DeleteTextures = (delegate* unmanaged<int, uint*, void>)all[1],
            BindTexture = (delegate* unmanaged<uint, uint, void>)all[2],
            PixelStorei = (delegate* unmanaged<uint, int, void>)all[3],
            TexParameteri = (delegate* unmanaged<uint, uint, int, void>)all[4],
            TexParameteriv = (delegate* unmanaged<uint, uint, int*, void>)all[5],
            TexImage2D = (delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void>)all[6],
            TexSubImage2D = (delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void>)all[7],
            ReadPixels = (delegate* unmanaged<int, int, int, int, uint, uint, void*, void>)all[8],
            GetError = (delegate* unmanaged<uint>)all[9],
        };
    }
}
