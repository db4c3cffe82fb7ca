using Bitewater.Engine;

namespace Bitewater;

/// <summary>A data folder that can't be used; the launcher says why and exits with 1.</summary>
public sealed class DataFolderException(string message, Exception? inner = null) : Exception(message, inner);

/// <summary>Where saves and logs go, and the checks that turn a bad folder into one clear line.</summary>
public static class DataFolder
{
    /// <summary>
    /// The data and log folders for a run. False (with the reason) when there is nowhere to keep saves;
    /// true with a note in <paramref name="problem"/> when the log had to go somewhere unusual.
    /// </summary>
    public static bool Resolve(string? given, out string dataDir, out string logDir, out string? problem)
    {
        problem = null;
        logDir = "";
        dataDir = given ?? PreferenceStore.DefaultDirectory(Bitewater.Game.Config.ProductName) ?? "";
        if (dataDir.Length == 0)
        {
            problem = "there is no home folder ($HOME is unset, relative or does not exist) and XDG_DATA_HOME is not an absolute path: "
                + "give a folder for saves with --data-dir DIR";
            return false;
        }
        dataDir = Path.GetFullPath(dataDir);
        if (File.Exists(dataDir) || (Path.Exists(dataDir) && !Directory.Exists(dataDir)))
        {
            problem = $"can't use '{CommandLine.Clipped(dataDir)}' as the data folder: it is a file, not a folder";
            return false;
        }
        if (SystemFolderError(dataDir) is { } why)
        {
            problem = $"can't use '{CommandLine.Clipped(dataDir)}' as the data folder: {why}";
            return false;
        }
        var state = FileLogSink.DefaultDirectory(Bitewater.Game.Config.ProductName);
        if (state is null)
        {
            state = dataDir;
            problem = $"there is no home folder for the log; it goes to {Path.Combine(state, Bitewater.Game.Config.ProductName + ".log")}";
        }
        logDir = state;
        // $HOME unset or relative: the account's home stands in, and the player should know where things went
        if (!OperatingSystem.IsWindows() && UserFolders.Home(out bool fromAccount) is { } home && fromAccount
            && ((given is null && dataDir.StartsWith(home, StringComparison.Ordinal)) || logDir.StartsWith(home, StringComparison.Ordinal)))
            problem = $"$HOME is not set to an absolute folder; using the account's home {home}: saves in {dataDir}, the log in {logDir}";
        return true;
    }

    // the kernel's own folders: devices and views of processes, never a place for saves (even where root may write)
    static readonly string[] SystemFolders = ["/dev", "/proc", "/sys"];

    /// <summary>Why a folder is no place for saves: one of the system's device folders, or one that belongs to another user.</summary>
    static string? SystemFolderError(string folder)
    {
        if (!OperatingSystem.IsLinux()) return null;
        var real = RealPath(folder);
        foreach (var system in SystemFolders)
            if (real == system || real.StartsWith(system + "/", StringComparison.Ordinal))
                return $"it is in {system}, the system's folder of devices and processes";
        if (Directory.Exists(real) && FileIdentity.Owner(real) is uint owner && FileIdentity.User() is uint me && owner != me)
            return $"it belongs to another user (user id {owner}); give a folder of your own with --data-dir DIR";
        return null;
    }

    /// <summary>The path with every link in its existing part followed (the rest kept as given).</summary>
    static string RealPath(string path)
    {
        var existing = path;
        var rest = "";
        while (!Directory.Exists(existing) && Path.GetDirectoryName(existing) is { } parent)
        {
            rest = Path.Combine(Path.GetFileName(existing), rest);
            existing = parent;
        }
        var real = FileIdentity.RealPath(existing) ?? existing;
        return rest.Length == 0 ? real : Path.TrimEndingDirectorySeparator(Path.Combine(real, rest));
    }

    /// <summary>
    /// Why an output flag's file would land on one of the game's own files (the save, its lock, the kept
    /// configuration, the log): the next save or log line would replace it, or it would replace them. Null when it does not.
    /// </summary>
    public static string? OwnFileError(string flag, string target, string dataDir, string logDir)
    {
        var full = Path.GetFullPath(target);
        var folder = Path.GetDirectoryName(full);
        if (folder is null) return null;
        var name = Path.GetFileName(full);
        string[] own = [PreferenceStore.FileName, PreferenceStore.LockFileName, Tovu.HttpConfigClient.CacheFileName];
        bool ownName = (Same(folder, dataDir) && (own.Contains(name) || name.StartsWith(PreferenceStore.FileName + ".", StringComparison.Ordinal)
                || name.StartsWith(".", StringComparison.Ordinal)))
            || (Same(folder, logDir) && (name == "bitewater.log" || name.StartsWith("bitewater.log.", StringComparison.Ordinal)));
        // a link or a second name of one of them
        bool sameFile = File.Exists(full) && own.Select(n => Path.Combine(dataDir, n)).Append(Path.Combine(logDir, "bitewater.log"))
            .Any(o => FileIdentity.SameFile(full, o));
        return ownName || sameFile ? $"{flag}: '{CommandLine.Clipped(target)}' is one of the game's own files in its data or log folder; give another name" : null;
    }

    static bool Same(string a, string b) => string.Equals(RealPath(Path.GetFullPath(a)), RealPath(Path.GetFullPath(b)), OperatingSystem.IsWindows() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal);

    /// <summary>Builds the host, turning a folder that can't be made or opened into a <see cref="DataFolderException"/>.</summary>
    public static GameHost OpenHost(GameHostOptions options)
    {
        try
        {
            var host = new GameHost(options);
            if (host.Preferences.FolderInUse)
                Console.Error.WriteLine($"bitewater: another copy of the game is using {options.DataDirectory}; this copy reads the saves but will not save");
            return host;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new DataFolderException($"can't use '{CommandLine.Clipped(options.DataDirectory ?? "")}' as the data folder: {CommandLine.Clipped(e.Message, 240)}", e);
        }
    }
}
