using System.Runtime.InteropServices;

namespace Bitewater.Engine;

/// <summary>What the OpenGL driver says about itself, asked of the system's GL library once a context is current.</summary>
internal static class GlInfo
{
    const uint GlRenderer = 0x1F01;

    static readonly string[] Libraries = OperatingSystem.IsWindows() ? ["opengl32.dll"]
        : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
        : ["libGL.so.1", "libGL.so"];

    /// <summary>The GL_RENDERER string ("llvmpipe (LLVM 15.0.7, 256 bits)", "NVIDIA GeForce RTX 3060/PCIe/SSE2"), or "" when it can't be read.</summary>
    public static unsafe string Renderer()
    {
        foreach (var name in Libraries)
        {
            // the library stays loaded: the window's own GL lives in it, and unloading it under a live context is not safe
            if (!NativeLibrary.TryLoad(name, out var lib)) continue;
            if (!NativeLibrary.TryGetExport(lib, "glGetString", out var export)) continue;
            var glGetString = (delegate* unmanaged<uint, nint>)export;
            var text = glGetString(GlRenderer);
            if (text != 0) return Marshal.PtrToStringUTF8(text) ?? "";
        }
        return "";
    }
}
