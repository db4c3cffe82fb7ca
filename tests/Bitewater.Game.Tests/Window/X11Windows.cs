/*
 * Connects to an X display through libX11, walks the windows directly under the root and resizes
 * the first whose name matches. Each call opens and closes its own connection, and nested finally
 * blocks free the window list before the connection goes.
 */
using System.Runtime.InteropServices;

namespace Bitewater.Game.Tests.Window;

/// <summary>Finds the game's window on the test's X display and resizes it from outside, as a window manager or a player would.</summary>
static unsafe class X11Windows
{
    /// <summary>Resizes the top-level window of the class <paramref name="windowClass"/>; false (with the classes seen) when there is none.</summary>
    public static bool Resize(string displayName, string windowClass, int width, int height, out string seen)
    {
        nint display;
        // GetBytes adds no terminator, so the zero a C string needs is appended by hand.
        fixed (byte* name = System.Text.Encoding.UTF8.GetBytes(displayName + "\0")) display = XOpenDisplay(name);
        if (display == 0) throw new InvalidOperationException("no X display for the test");
        try
        {
            nint root = XDefaultRootWindow(display);
            seen = "";
            // Only direct children of the root are listed, so the window sought must sit right
            // under it.
            if (XQueryTree(display, root, out _, out _, out var children, out uint count) == 0) return false;
            try
            {
                for (int i = 0; i < count; i++)
                {
                    nint window = children[i];
                    // Two pointers, laid out as Xlib's class hint: the instance name, then the
                    // class. The comparison below uses the first.
                    var hint = new nint[2];
                    if (XGetClassHint(display, window, hint) == 0) continue;
                    var text = Marshal.PtrToStringUTF8(hint[0]) ?? "";
                    // Xlib allocated both strings for the caller to free; the text is already
                    // copied.
                    foreach (var h in hint) if (h != 0) XFree(h);
                    seen += "'" + text + "' ";
                    if (text != windowClass) continue;
                    XResizeWindow(display, window, (uint)width, (uint)height);
                    // Sends the buffered request. True means it was sent, not that the game has
                    // redrawn at the new size.
                    XFlush(display);
                    return true;
                }
                return false;
            }
            finally
            {
                if (children != null) XFree((nint)children);
            }
        }
        finally
        {
            XCloseDisplay(display);
        }
    }

    [DllImport("libX11.so.6")] static extern nint XOpenDisplay(byte* name);
    [DllImport("libX11.so.6")] static extern int XCloseDisplay(nint display);
    [DllImport("libX11.so.6")] static extern nint XDefaultRootWindow(nint display);
    [DllImport("libX11.so.6")] static extern int XQueryTree(nint display, nint window, out nint root, out nint parent, out nint* children, out uint count);
    [DllImport("libX11.so.6")] static extern int XGetClassHint(nint display, nint window, [Out] nint[] hint);
    [DllImport("libX11.so.6")] static extern int XResizeWindow(nint display, nint window, uint width, uint height);
    [DllImport("libX11.so.6")] static extern int XFlush(nint display);
    [DllImport("libX11.so.6")] static extern int XFree(nint data);
}
