using System.Runtime.InteropServices;

namespace Bitewater;

public static class Program
{
    public static int Main(string[] args)
    {
        // first: short of descriptors, the runtime fails to load the game's own code later, a stack trace a frame
        if (OpenFiles.Ensure() is { } problem)
        {
            OpenFiles.SayOnStderr("bitewater: " + problem);
            return 1;
        }
        return CommandLine.Invoke(args, Launcher.Run);
    }
}

/// <summary>
/// The limit of open files (assemblies, the log, saves, the window and sound libraries). Plain DllImports with arrays:
/// near the limit, every assembly more that has to be opened (the console's, the marshaller's) fails to load.
/// </summary>
static class OpenFiles
{
    /// <summary>What a window run keeps open at most, with room for the runtime's own.</summary>
    public const int Needed = 256;

    /// <summary>Raises the soft limit when the hard one allows; else why the game can't run. Null when all is well.</summary>
    public static string? Ensure()
    {
        if (!OperatingSystem.IsLinux()) return null;
        var limit = new ulong[2];
        try
        {
            if (getrlimit(RlimitNofile, limit) != 0 || limit[0] >= Needed) return null;
            if (limit[1] >= Needed && setrlimit(RlimitNofile, [Needed, limit[1]]) == 0) return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return null; }
        return $"only {limit[0]} files may be open at once (ulimit -n); the game needs {Needed}: raise the limit (ulimit -n {Needed})";
    }

    /// <summary>One line on descriptor 2 by a bare write: the console would have to open a descriptor and load code first.</summary>
    public static void SayOnStderr(string line)
    {
        var bytes = System.Text.Encoding.UTF8.GetBytes(line + "\n");
        if (OperatingSystem.IsLinux()) _ = write(2, bytes, bytes.Length);
        else Console.Error.Write(line + "\n");
    }

    const int RlimitNofile = 7;

#pragma warning disable SYSLIB1054 // the source-generated form needs the interop assembly loaded first
    [DllImport("libc")] static extern int getrlimit(int resource, [Out] ulong[] limit);
    [DllImport("libc")] static extern int setrlimit(int resource, ulong[] limit);
    [DllImport("libc")] static extern nint write(int fd, byte[] buffer, nint count);
#pragma warning restore SYSLIB1054
}
