using System.Diagnostics;
using System.Runtime.InteropServices;
using Bitewater.Engine;

namespace Bitewater.Game.Tests.Window;

/// <summary>A window test that types keys into the display (X11's test extension); skipped where the library is missing.</summary>
public sealed class TypingFactAttribute : FactAttribute
{
    public TypingFactAttribute()
    {
        if (!RaylibWindow.DisplayAvailable(out var reason)) { Skip = "window test skipped: " + reason; return; }
        if (!FakeKeys.Available) Skip = "typing test skipped: no libXtst.so.6 to type keys with (apt-get install libxtst6)";
    }
}

/// <summary>Presses keys on the X display as a keyboard would, for a game in its own process.</summary>
static partial class FakeKeys
{
    public const ulong F12 = 0xFFC9;

    public static bool Available => NativeLibrary.TryLoad("libXtst.so.6", out _) && NativeLibrary.TryLoad("libX11.so.6", out _);

    [LibraryImport("libX11.so.6")] private static partial IntPtr XOpenDisplay(IntPtr name);
    [LibraryImport("libX11.so.6")] private static partial int XCloseDisplay(IntPtr display);
    [LibraryImport("libX11.so.6")] private static partial int XFlush(IntPtr display);
    [LibraryImport("libX11.so.6")] private static partial byte XKeysymToKeycode(IntPtr display, ulong keysym);
    [LibraryImport("libXtst.so.6")] private static partial int XTestFakeKeyEvent(IntPtr display, uint keycode, int pressed, ulong delay);
    [LibraryImport("libXtst.so.6")] private static partial int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, ulong delay);

    /// <summary>Moves the pointer over the middle of the screen (the window under it gets the keys) and taps the key.</summary>
    public static void Tap(ulong keysym, int times)
    {
        var d = XOpenDisplay(IntPtr.Zero);
        Assert.True(d != IntPtr.Zero, "the display could not be opened");
        try
        {
            XTestFakeMotionEvent(d, -1, 400, 300, 0);
            XFlush(d);
            uint code = XKeysymToKeycode(d, keysym);
            for (int i = 0; i < times; i++)
            {
                XTestFakeKeyEvent(d, code, 1, 0);
                XFlush(d);
                Thread.Sleep(150);
                XTestFakeKeyEvent(d, code, 0, 0);
                XFlush(d);
                Thread.Sleep(600);
            }
        }
        finally { XCloseDisplay(d); }
    }
}

// the keys go to whatever window is under the pointer: alone among the tests that open windows
[Collection(Bitewater.Tests.ProcessWide.Name)]
public class ScreenCaptureKeyTests
{
    [TypingFact]
    public void F12_saves_the_games_screenshot_into_its_folder_and_nothing_into_the_folder_it_was_started_from()
    {
        using var dir = new TempDir();
        var cwd = dir.File("started-here");
        Directory.CreateDirectory(cwd);
        var data = dir.File("data");
        var psi = GameProcess.StartInfo(null, "--frames", "1200", "--data-dir", data, "--size", "800x600");
        psi.WorkingDirectory = cwd;
        using var p = Process.Start(psi)!;
        var menuUp = new TaskCompletionSource();
        var output = new System.Text.StringBuilder();
        p.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null) return;
            lock (output) output.AppendLine(e.Data);
            if (e.Data.Contains("GameRoot > set new state: MenuState", StringComparison.Ordinal)) menuUp.TrySetResult();
        };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        try
        {
            Assert.True(menuUp.Task.Wait(TimeSpan.FromMinutes(2)), "the menu never came up");
            Thread.Sleep(500);
            FakeKeys.Tap(FakeKeys.F12, 2);
            Assert.True(p.WaitForExit(TimeSpan.FromMinutes(3)), "the game did not exit");
        }
        finally { if (!p.HasExited) p.Kill(entireProcessTree: true); }

        var shots = Directory.Exists(Path.Combine(data, "screenshots")) ? Directory.GetFiles(Path.Combine(data, "screenshots"), "*.png") : [];
        string log;
        lock (output) log = output.ToString();
        Assert.True(shots.Length == 2, $"{shots.Length} screenshots in the game's folder: {log}");
        // the library's own capture key would have left screenshot000.png and screenshot001.png here
        Assert.Empty(Directory.GetFiles(cwd));
    }
}
