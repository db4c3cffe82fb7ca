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

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)] private static partial IntPtr XOpenDisplay(string name);
    [LibraryImport("libX11.so.6")] private static partial int XCloseDisplay(IntPtr display);
    [LibraryImport("libX11.so.6")] private static partial int XFlush(IntPtr display);
    [LibraryImport("libX11.so.6")] private static partial byte XKeysymToKeycode(IntPtr display, ulong keysym);
    [LibraryImport("libXtst.so.6")] private static partial int XTestFakeKeyEvent(IntPtr display, uint keycode, int pressed, ulong delay);
    [LibraryImport("libXtst.so.6")] private static partial int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, ulong delay);

    /// <summary>Moves the pointer over the middle of the screen (the window under it gets the keys) and taps the key.</summary>
    public static void Tap(string display, ulong keysym)
    {
        var d = XOpenDisplay(display);
        Assert.True(d != IntPtr.Zero, "the display could not be opened");
        try
        {
            XTestFakeMotionEvent(d, -1, 400, 300, 0);
            XFlush(d);
            uint code = XKeysymToKeycode(d, keysym);
            XTestFakeKeyEvent(d, code, 1, 0);
            XFlush(d);
            Thread.Sleep(150);
            XTestFakeKeyEvent(d, code, 0, 0);
            XFlush(d);
            // a press that follows a release within 20 ms reads as the key's auto-repeat, not a new press
            Thread.Sleep(600);
        }
        finally { XCloseDisplay(d); }
    }
}

[TakesSeconds]
public class ScreenCaptureKeyTests
{
    [TypingFact]
    public void F12_saves_the_games_screenshot_into_its_folder_and_nothing_into_the_folder_it_was_started_from()
    {
        using var dir = new TempDir();
        var cwd = dir.File("started-here");
        Directory.CreateDirectory(cwd);
        var data = dir.File("data");
        // the keys go to whatever window is under the pointer: a display of its own, with no other game's window
        using var server = new OwnXServer(glx: true);
        // a cap on frames in case the close below never lands; it closes long before
        var psi = GameProcess.StartInfo(new Dictionary<string, string?> { ["DISPLAY"] = server.Display, ["WAYLAND_DISPLAY"] = null }, "--frames", "20000", "--data-dir", data, "--size", "800x600");
        psi.WorkingDirectory = cwd;
        using var p = Process.Start(psi)!;
        var menuUp = new TaskCompletionSource();
        var saved = new SemaphoreSlim(0);
        var output = new System.Text.StringBuilder();
        p.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null) return;
            lock (output) output.AppendLine(e.Data);
            if (e.Data.Contains("GameRoot > set new state: MenuState", StringComparison.Ordinal)) menuUp.TrySetResult();
            if (e.Data.Contains("RaylibWindow > screenshot saved to ", StringComparison.Ordinal)) saved.Release();
        };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        string Log() { lock (output) return output.ToString(); }
        try
        {
            Assert.True(menuUp.Task.Wait(TimeSpan.FromMinutes(2)), "the menu never came up");
            Thread.Sleep(500);
            // one tap at a time, each seen before the next: two taps within one slow frame would be one press
            for (int i = 1; i <= 2; i++)
            {
                FakeKeys.Tap(server.Display, FakeKeys.F12);
                Assert.True(saved.Wait(TimeSpan.FromMinutes(1)), $"tap {i} saved no screenshot: {Log()}");
            }
            // the library's own capture writes in the frame of the key press too: both are done, so close the game
            Process.Start("kill", ["-TERM", p.Id.ToString()])!.WaitForExit();
            Assert.True(p.WaitForExit(TimeSpan.FromMinutes(1)), "the game did not exit");
        }
        finally { if (!p.HasExited) p.Kill(entireProcessTree: true); }

        var shots = Directory.Exists(Path.Combine(data, "screenshots")) ? Directory.GetFiles(Path.Combine(data, "screenshots"), "*.png") : [];
        Assert.True(shots.Length == 2, $"{shots.Length} screenshots in the game's folder: {Log()}");
        // the library's own capture key would have left screenshot000.png and screenshot001.png here
        Assert.Empty(Directory.GetFiles(cwd));
    }
}
