using System.Runtime.InteropServices;
using Raylib_cs;

namespace Bitewater.Engine;

/// <summary>
/// Turns a depth texture into a shadow map that compares depths as it is sampled, with linear filtering
/// (four compared texels blended: soft edges for one fetch). Raylib has no call for it, so this goes to
/// OpenGL itself.
/// </summary>
internal static unsafe class GlShadowCompare
{
    const uint Texture2D = 0x0DE1;
    const int MinFilter = 0x2801, MagFilter = 0x2800, Linear = 0x2601;
    const int CompareMode = 0x884C, CompareRefToTexture = 0x884E, CompareFunc = 0x884D, Lequal = 0x0203;

    static delegate* unmanaged<uint, int, int, void> texParameteri;
    static bool looked;

    static bool Load()
    {
        if (looked) return texParameteri != null;
        looked = true;
        foreach (var name in new[] { "libGL.so.1", "libGL.so", "opengl32.dll", "/System/Library/Frameworks/OpenGL.framework/OpenGL" })
            if (NativeLibrary.TryLoad(name, out var lib) && NativeLibrary.TryGetExport(lib, "glTexParameteri", out var fn))
            {
                texParameteri = (delegate* unmanaged<uint, int, int, void>)fn;
                return true;
            }
        return false;
    }

    /// <summary>False when OpenGL could not be reached: the map then cannot be sampled as a shadow map.</summary>
    public static bool Apply(uint textureId)
    {
        if (!Load()) return false;
        Rlgl.EnableTexture(textureId);
        texParameteri(Texture2D, MinFilter, Linear);
        texParameteri(Texture2D, MagFilter, Linear);
        texParameteri(Texture2D, CompareMode, CompareRefToTexture);
        texParameteri(Texture2D, CompareFunc, Lequal);
        Rlgl.DisableTexture();
        return true;
    }
}
