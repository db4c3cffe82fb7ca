using System.Diagnostics;
using Raylib_cs;

namespace Bitewater.Engine;

public sealed class WindowOptions
{
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public bool Fullscreen { get; init; }
    public string Title { get; init; } = "Game";
    /// <summary>The window class desktops match launchers by (the title may change, this does not).</summary>
    public string ClassName { get; init; } = GameHostOptions.DefaultProductName;
    /// <summary>The window's icon in the task bar and title bar (none: the system's default).</summary>
    public UiTexture? Icon { get; init; }
    public bool VSync { get; init; } = true;
    /// <summary>4× multisampling; null takes the render quality's choice.</summary>
    public bool? Msaa { get; init; }
}

/// <summary>The native window (Raylib over GLFW): opens it, begins and ends each drawn frame.</summary>
public sealed partial class RaylibWindow : IFramePresenter, IWindowControl
{
    readonly Stopwatch clock = Stopwatch.StartNew();
    double lastFrame;
    /// <summary>
    /// Holds one path until EndDraw takes it; a second request before then replaces the first.
    /// </summary>
    string? pendingScreenshot;
    bool closed;

    /// <summary>
    /// Read live, because the window is resizable and can leave the size given in the options.
    /// </summary>
    public int Width => Raylib.GetScreenWidth();
    public int Height => Raylib.GetScreenHeight();

    /// <summary>Set when the last screenshot request has been written.</summary>
    public string? LastScreenshot { get; private set; }

    /// <summary>Why the last screenshot request was not written (null when it was, or none was asked).</summary>
    public string? LastScreenshotError { get; private set; }

    RaylibWindow() { }

    /// <summary>Whether a window can be opened here at all; Raylib crashes the process without a display.</summary>
    public static bool DisplayAvailable(out string reason) => DisplayAvailable(out reason, hold: false);

    /// <param name="hold">Keep the connection of the look open until <see cref="ReleaseHeldDisplay"/>.</param>
    static bool DisplayAvailable(out string reason, bool hold)
    {
        if (OperatingSystem.IsLinux())
        {
            // the window goes through X11 (XWayland on a Wayland desktop): a DISPLAY that is set but has no
            // server behind it would crash inside the window library, so connect to it first
            var display = Environment.GetEnvironmentVariable("DISPLAY");
            if (string.IsNullOrEmpty(display))
            {
                reason = string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
                    ? "no display found; run with --headless or under a desktop session"
                    : "only a Wayland display is set (WAYLAND_DISPLAY) and the game draws through X11: start XWayland (DISPLAY) or run with --headless";
                return false;
            }
            if (!X11DisplayAnswers(out var why, hold))
            {
                reason = why.StartsWith("the X server", StringComparison.Ordinal)
                    ? $"the display {display} answered, but {why}; run with --headless, or under a display with OpenGL (GLX)"
                    : $"can't reach the display {display} ({why}); run with --headless or under a desktop session";
                return false;
            }
            if (!NativeLibraryExists("libGL.so.1"))
            {
                reason = "no OpenGL library (libGL.so.1) found; install Mesa or run with --headless";
                return false;
            }
        }
        reason = "";
        return true;
    }

    // An X server with no client left resets (Xvfb does, unless told -noreset), and refuses connections while it
    // does: the look's connection stays open until the window library has its own, or the window could fail to open
    // ("Failed to open display") just after the look said the display answers.
    static nint heldLibrary, heldConnection;

    static unsafe void ReleaseHeldDisplay()
    {
        if (heldConnection == 0) return;
        var close = (delegate* unmanaged<nint, int>)System.Runtime.InteropServices.NativeLibrary.GetExport(heldLibrary, "XCloseDisplay");
        close(heldConnection);
        System.Runtime.InteropServices.NativeLibrary.Free(heldLibrary);
        heldConnection = heldLibrary = 0;
    }

    static unsafe bool X11DisplayAnswers(out string why, bool hold)
    {
        bool held = false;
        if (!System.Runtime.InteropServices.NativeLibrary.TryLoad("libX11.so.6", out var lib))
        {
            why = "the X11 library libX11.so.6 is not installed";
            return false;
        }
        try
        {
            var open = (delegate* unmanaged<byte*, nint>)System.Runtime.InteropServices.NativeLibrary.GetExport(lib, "XOpenDisplay");
            var close = (delegate* unmanaged<nint, int>)System.Runtime.InteropServices.NativeLibrary.GetExport(lib, "XCloseDisplay");
            nint connection = open(null);
            if (connection == 0)
            {
                why = "no X server answers there, or it refused the connection";
                return false;
            }
            try
            {
                // without GLX the window library finds no OpenGL and the process crashes after it
                var query = (delegate* unmanaged<nint, byte*, int*, int*, int*, int>)System.Runtime.InteropServices.NativeLibrary.GetExport(lib, "XQueryExtension");
                int opcode, firstEvent, firstError;
                fixed (byte* glx = "GLX\0"u8)
                    if (query(connection, glx, &opcode, &firstEvent, &firstError) == 0)
                    {
                        why = "the X server has no GLX extension, so there is no OpenGL there";
                        close(connection);
                        return false;
                    }
            }
            catch
            {
                close(connection);
                throw;
            }
            if (hold)
            {
                ReleaseHeldDisplay();
                (heldLibrary, heldConnection, held) = (lib, connection, true);
            }
            else close(connection);
            why = "";
            return true;
        }
        finally
        {
            if (!held) System.Runtime.InteropServices.NativeLibrary.Free(lib);
        }
    }

    static bool NativeLibraryExists(string name)
    {
        if (!System.Runtime.InteropServices.NativeLibrary.TryLoad(name, out var handle)) return false;
        // The load only tests for presence, so the handle is released at once.
        System.Runtime.InteropServices.NativeLibrary.Free(handle);
        return true;
    }

    /// <summary>Opens the window; returns null (with the reason) when there is no display.</summary>
    public static RaylibWindow? Open(WindowOptions options, out string error)
    {
        if (!DisplayAvailable(out error, hold: true)) return null;
        try { return OpenWindow(options, out error); }
        finally { ReleaseHeldDisplay(); }
    }

    static RaylibWindow? OpenWindow(WindowOptions options, out string error)
    {
        error = "";
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow;
        // costly on a software renderer: only the high quality asks for it
        if (options.Msaa ?? RenderQuality.Current.Msaa) flags |= ConfigFlags.Msaa4xHint;
        if (options.VSync) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        // the window system takes its class from the first title
        Raylib.InitWindow(options.Width, options.Height, options.ClassName);
        if (!Raylib.IsWindowReady())
        {
            error = "the window could not be opened";
            return null;
        }
        Raylib.SetExitKey(KeyboardKey.Null); // Escape belongs to the game
        // window managers keep a resize within what the GL draws
        Raylib.SetWindowMaxSize(GlLimits.MaxTargetSize, GlLimits.MaxTargetSize);
        Raylib.SetWindowTitle(options.Title);
        if (options.Icon is { } icon) SetIcon(icon);
        if (options.Fullscreen) Raylib.ToggleBorderlessWindowed();
        else if (OperatingSystem.IsWindows()) FitFrameOnScreen();
        var w = new RaylibWindow { vsync = options.VSync, RendererName = GlInfo.Renderer() };
        w.lastFrame = w.clock.Elapsed.TotalSeconds;
        current = w;
        WatchDisplay();
        return w;
    }

    static RaylibWindow? current;

    /// <summary>
    /// Windows: a window whose frame (title bar and borders) does not fit the screen's work area is made smaller
    /// and moved into it. Left as it is, the system cuts the picture to the part that fits, and the game drew a
    /// black band at the top with everything below pushed down.
    /// </summary>
    static unsafe void FitFrameOnScreen()
    {
        nint hwnd = (nint)Raylib.GetWindowHandle();
        Win32Rect work, outer, client;
        if (hwnd == 0 || SystemParametersInfoW(0x0030 /* SPI_GETWORKAREA */, 0, &work, 0) == 0
            || GetWindowRect(hwnd, &outer) == 0 || GetClientRect(hwnd, &client) == 0) return;
        int frameW = (outer.Right - outer.Left) - client.Right, frameH = (outer.Bottom - outer.Top) - client.Bottom;
        int workW = work.Right - work.Left, workH = work.Bottom - work.Top;
        if (outer.Right - outer.Left <= workW && outer.Bottom - outer.Top <= workH && outer.Left >= work.Left && outer.Top >= work.Top) return;
        int w = Math.Min(client.Right, workW - frameW), h = Math.Min(client.Bottom, workH - frameH);
        if (w < 320 || h < 240) return;
        Log.Info($"RaylibWindow > the window and its frame are larger than the screen's {workW}x{workH}: it is made {w}x{h}");
        Raylib.SetWindowSize(w, h);
        // the client area's corner sits the border's width and the title bar's height inside the frame's
        var corner = new Win32Point();
        ClientToScreen(hwnd, &corner);
        Raylib.SetWindowPosition(work.Left + (corner.X - outer.Left), work.Top + (corner.Y - outer.Top));
    }

    [System.Runtime.InteropServices.StructLayout(System.Runtime.InteropServices.LayoutKind.Sequential)]
    struct Win32Rect { public int Left, Top, Right, Bottom; }

    [System.Runtime.InteropServices.StructLayout(System.Runtime.InteropServices.LayoutKind.Sequential)]
    struct Win32Point { public int X, Y; }

    [System.Runtime.InteropServices.LibraryImport("user32.dll")]
    private static unsafe partial int SystemParametersInfoW(uint action, uint param, Win32Rect* value, uint winIni);

    [System.Runtime.InteropServices.LibraryImport("user32.dll")]
    private static unsafe partial int GetWindowRect(nint hwnd, Win32Rect* rect);

    [System.Runtime.InteropServices.LibraryImport("user32.dll")]
    private static unsafe partial int GetClientRect(nint hwnd, Win32Rect* rect);

    [System.Runtime.InteropServices.LibraryImport("user32.dll")]
    private static unsafe partial int ClientToScreen(nint hwnd, Win32Point* point);

    /// <summary>
    /// Runs once if the display goes away mid-run (the X server closed or crashed): the window library ends the
    /// process right after it, so this is the last chance to save and write the closing log line.
    /// </summary>
    public Action? DisplayLost { get; set; }

    static unsafe void WatchDisplay()
    {
        if (!OperatingSystem.IsLinux()) return;
        if (!System.Runtime.InteropServices.NativeLibrary.TryLoad("libX11.so.6", out var lib)) return;
        if (System.Runtime.InteropServices.NativeLibrary.TryGetExport(lib, "XSetIOErrorHandler", out var setIo))
            ((delegate* unmanaged<delegate* unmanaged<nint, int>, nint>)setIo)(&OnDisplayGone);
        if (System.Runtime.InteropServices.NativeLibrary.TryGetExport(lib, "XSetErrorHandler", out var set))
            ((delegate* unmanaged<delegate* unmanaged<nint, byte*, int>, nint>)set)(&OnRequestRefused);
    }

    static readonly HashSet<int> refusedSeen = new();

    // Xlib's default ends the process on any refused request (a window resized past what the GL can show: BadValue
    // from the picture upload); the frame is lost, the game goes on, and the window is brought back within bounds
    [System.Runtime.InteropServices.UnmanagedCallersOnly]
    static unsafe int OnRequestRefused(nint display, byte* error)
    {
        // XErrorEvent: type, display, resource id, serial, then the error, request and minor codes
        int code = error[32], request = error[33], minor = error[34];
        if (refusedSeen.Add(code << 16 | request << 8 | minor))
            Log.Warning($"RaylibWindow > the X server refused a request (error {code}, request {request}.{minor}); the game goes on");
        return 0;
    }

    // Xlib calls this when the connection breaks and exits the process when it returns (its default exits at once,
    // and exiting from there could hang in the GL driver's clean-up): the game's own clean-up, then a plain _exit
    [System.Runtime.InteropServices.UnmanagedCallersOnly]
    static int OnDisplayGone(nint display)
    {
        var lost = current?.DisplayLost;
        if (current is { } w) w.DisplayLost = null;
        try { lost?.Invoke(); }
        catch (Exception e) { Log.Exception(e, "RaylibWindow > saving after the display went away failed"); }
        exit(1);
        return 0;
    }

    [System.Runtime.InteropServices.LibraryImport("libc", EntryPoint = "_exit")]
    private static partial void exit(int code);

    static unsafe void SetIcon(UiTexture icon)
    {
        fixed (byte* data = icon.Pixels)
        {
            // the window system copies the pixels
            Raylib.SetWindowIcon(new Image { Data = data, Width = icon.Width, Height = icon.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
        }
    }

    public string RendererName { get; private init; } = "";

    /// <summary>
    /// Testing closed first keeps Raylib from being asked about a window already shut.
    /// </summary>
    public bool CloseRequested => closed || Raylib.WindowShouldClose();

    public bool Fullscreen
    {
        get => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        set { if (value != Fullscreen) Raylib.ToggleBorderlessWindowed(); }
    }

    public void SetSize(int width, int height)
    {
        if (width > 0 && height > 0 && !Fullscreen) Raylib.SetWindowSize(width, height);
    }

    bool vsync;
    public bool VSync
    {
        get => vsync;
        set
        {
            vsync = value;
            if (value) Raylib.SetWindowState(ConfigFlags.VSyncHint);
            else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        }
    }

    int frameCap;
    public int FrameCap
    {
        get => frameCap;
        set { frameCap = Math.Max(0, value); Raylib.SetTargetFPS(frameCap); }
    }

    public bool Focused => Raylib.IsWindowFocused();

    /// <summary>
    /// Seconds since the previous call: calls at 2.000 and 2.016 give 0.016. Each call moves the
    /// mark, so a second call in the same frame returns almost zero. Subtracting as doubles keeps
    /// short steps exact after long runs.
    /// </summary>
    public float NextFrameTime()
    {
        double now = clock.Elapsed.TotalSeconds;
        float dt = (float)(now - lastFrame);
        lastFrame = now;
        return dt;
    }

    public void BeginDraw(Scene scene)
    {
        KeepWithinGl();
        // Alt+Enter and F11 switch between a window and borderless full screen
        if (Raylib.IsKeyPressed(KeyboardKey.F11) ||
            (Raylib.IsKeyPressed(KeyboardKey.Enter) && (Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt))))
            Raylib.ToggleBorderlessWindowed();
        Raylib.BeginDrawing();
        var c = scene.BackgroundColor;
        Raylib.ClearBackground(new Raylib_cs.Color(c.R8, c.G8, c.B8, c.A8));
    }

    /// <summary>
    /// A window resized past what the GL can draw or the screen can show (by the player or a window manager) is
    /// brought back within both: beyond the GL's limit the driver fails to show the frame or make its pictures, and
    /// past the screen every frame costs pixels nobody sees.
    /// </summary>
    void KeepWithinGl()
    {
        if (!Raylib.IsWindowResized() || Fullscreen) return;
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        int monitor = Raylib.GetCurrentMonitor();
        int maxW = Bound(GlLimits.MaxTargetSize, Raylib.GetMonitorWidth(monitor)), maxH = Bound(GlLimits.MaxTargetSize, Raylib.GetMonitorHeight(monitor));
        if (w <= maxW && h <= maxH) return;
        int fw = Math.Min(w, maxW), fh = Math.Min(h, maxH);
        Log.Warning($"RaylibWindow > the window was made {w}x{h}, more than the screen shows or the graphics driver draws; it is made {fw}x{fh}");
        Raylib.SetWindowSize(fw, fh);
    }

    static int Bound(int gl, int screen) => screen > 0 ? Math.Min(gl, screen) : gl;

    /// <summary>Asks for a PNG of the next drawn frame, with everything on it.</summary>
    public void RequestScreenshot(string path) => pendingScreenshot = path;

    public void EndDraw()
    {
        if (pendingScreenshot is { } path)
        {
            pendingScreenshot = null;
            Rlgl.DrawRenderBatchActive();
            SaveScreen(path);
        }
        HoldCaptureKey();
        Raylib.EndDrawing();
    }

    /// <summary>
    /// The bundled Raylib is built with its screen capture on: at the end of each frame it polls the keys and, when F12
    /// has just gone down, writes a "screenshotNNN.png" of its own into the folder the game started from, beside the
    /// game's screenshot. No setting or call turns that off (only a build of the library without it), but the check
    /// only fires when F12 changes from up to down between two polls: marking F12 as held in Raylib's key table
    /// before every poll keeps it from ever firing. The game reads F12 from the queue of pressed keys instead.
    /// </summary>
    static unsafe void HoldCaptureKey()
    {
        var held = new AutomationEvent { Type = InputKeyDown };
        held.Params[0] = (int)KeyboardKey.F12;
        Raylib.PlayAutomationEvent(held);
    }

    // Raylib's automation event type INPUT_KEY_DOWN (EVENT_NONE, INPUT_KEY_UP, INPUT_KEY_DOWN, ...)
    const uint InputKeyDown = 2;

    void SaveScreen(string path)
    {
        LastScreenshotError = null;
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            // the image writer would block for ever on a FIFO with no reader
            if (NamedFile.IsSpecial(path)) throw new IOException("it is not a regular file");
            if (!path.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) throw new IOException("a screenshot is a PNG: give a name ending in .png");
            // encoded here and written by the game, which sees a full disk (the image writer said "saved" over a 0-byte file)
            AtomicFile.Write(path, ScreenPng());
            LastScreenshot = path;
            Log.Info("RaylibWindow > screenshot saved to " + path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ScreenshotFailed(path, e.Message);
        }
    }

    static unsafe byte[] ScreenPng()
    {
        var image = Raylib.LoadImageFromScreen();
        try
        {
            int size = 0;
            byte* png;
            fixed (byte* type = ".png\0"u8) png = Raylib.ExportImageToMemory(image, (sbyte*)type, &size);
            if (png == null || size <= 0) throw new IOException("the image could not be encoded");
            try { return new ReadOnlySpan<byte>(png, size).ToArray(); }
            finally { Raylib.MemFree(png); }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    void ScreenshotFailed(string path, string why)
    {
        LastScreenshotError = why;
        Log.Error($"RaylibWindow > could not write screenshot {path}: {why}");
    }

    public void Dispose()
    {
        if (closed) return;
        closed = true;
        Raylib.CloseWindow();
    }
}
