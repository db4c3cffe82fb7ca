using System.Runtime.InteropServices;

namespace Bitewater.Engine;

/// <summary>What the GL can make: the largest texture, render buffer and viewport, asked once of the driver.</summary>
internal static unsafe class GlLimits
{
    const int MaxTextureSize = 0x0D33, MaxViewportDims = 0x0D3A, MaxRenderbufferSize = 0x84E8;
    // what any GL 3.3 driver makes, for when the driver can't be asked
    const int Assumed = 4096;

    static int maxTarget;

    /// <summary>The largest side of a render target this GL makes (asked after the window opened).</summary>
    public static int MaxTargetSize
    {
        get
        {
            if (maxTarget == 0) maxTarget = Ask();
            return maxTarget;
        }
    }

    static int Ask()
    {
        foreach (var name in new[] { "libGL.so.1", "libGL.so", "opengl32.dll", "/System/Library/Frameworks/OpenGL.framework/OpenGL" })
            if (NativeLibrary.TryLoad(name, out var lib) && NativeLibrary.TryGetExport(lib, "glGetIntegerv", out var fn))
            {
                var get = (delegate* unmanaged<int, int*, void>)fn;
                int texture = 0, renderbuffer = 0;
                int* viewport = stackalloc int[2];
                viewport[0] = viewport[1] = 0;
                get(MaxTextureSize, &texture);
                get(MaxRenderbufferSize, &renderbuffer);
                get(MaxViewportDims, viewport);
                int max = int.MaxValue;
                foreach (int v in (ReadOnlySpan<int>)[texture, renderbuffer, viewport[0], viewport[1]])
                    if (v > 0) max = Math.Min(max, v);
                return max == int.MaxValue ? Assumed : max;
            }
        return Assumed;
    }
}
