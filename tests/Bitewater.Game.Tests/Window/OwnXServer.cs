using System.Diagnostics;

namespace Bitewater.Game.Tests.Window;

/// <summary>
/// An X server of the test's own (with GLX or without), stopped when disposed (never left behind). Nothing else
/// draws on it or takes its keys, so tests that need that run beside the others.
/// </summary>
sealed class OwnXServer : IDisposable
{
    readonly Process server;
    public string Display { get; }

    public OwnXServer(bool glx)
    {
        // the server takes the first free display number itself and writes it once it is ready for clients
        var psi = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in (string[])["-displayfd", "1", .. glx ? (string[])[] : ["-extension", "GLX"], "-screen", "0", "1280x720x24", "-nolisten", "tcp"]) psi.ArgumentList.Add(a);
        server = Process.Start(psi)!;
        server.ErrorDataReceived += (_, _) => { };
        server.BeginErrorReadLine();
        var number = server.StandardOutput.ReadLineAsync();
        if (!number.Wait(TimeSpan.FromSeconds(30)) || number.Result is not { Length: > 0 } n || !int.TryParse(n, out _))
        {
            Stop();
            throw new InvalidOperationException("could not start an X server for the test");
        }
        Display = ":" + n.Trim();
    }

    public void Stop()
    {
        try
        {
            if (!server.HasExited) server.Kill();
            server.WaitForExit();
        }
        catch (InvalidOperationException) { }
    }

    public void Dispose()
    {
        Stop();
        server.Dispose();
    }
}
