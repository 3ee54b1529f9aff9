using System.Runtime.InteropServices;
using Raylib_cs;

namespace Quarrant.Desktop;

/// <summary>
/// Lets a one-channel texture be read as premultiplied white (the channel in all four components), so
/// coverage-only pictures such as the font take a byte a texel rather than two. Raylib has no call for
/// a texture's swizzle, so the GL's own function is used; where it can't be found the caller keeps two
/// channels.
/// </summary>
internal static unsafe class GlSwizzle
{
    private const int GlTexture2D = 0x0DE1, GlTextureSwizzleA = 0x8E45, GlRed = 0x1903;

    private static delegate* unmanaged[Stdcall]<int, int, int, void> _texParameteri;
    private static bool _looked;

    /// <summary>Makes the texture's alpha its red channel (raylib already makes a grey texture's colour red). False when the GL function is not at hand.</summary>
    public static bool AlphaFromRed(uint texture)
    {
        var set = Lookup();
        if (set == null || texture == 0) return false;
        Rlgl.EnableTexture(texture);
        set(GlTexture2D, GlTextureSwizzleA, GlRed);
        Rlgl.DisableTexture();
        return true;
    }

    private static delegate* unmanaged[Stdcall]<int, int, int, void> Lookup()
    {
        if (_looked) return _texParameteri;
        _looked = true;
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so", "libOpenGL.so.0"];
        foreach (var name in names)
            if (NativeLibrary.TryLoad(name, out var lib) && NativeLibrary.TryGetExport(lib, "glTexParameteri", out var fn))
            {
                _texParameteri = (delegate* unmanaged[Stdcall]<int, int, int, void>)fn;
                break;
            }
        return _texParameteri;
    }
}
