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
        dataDir = given ?? PreferenceStore.DefaultDirectory() ?? "";
        if (dataDir.Length == 0)
        {
            problem = "there is no home folder ($HOME is unset, relative or does not exist) and XDG_DATA_HOME is not an absolute path: "
                + "give a folder for saves with --data-dir DIR";
            return false;
        }
        dataDir = Path.GetFullPath(dataDir);
        if (File.Exists(dataDir) || (Path.Exists(dataDir) && !Directory.Exists(dataDir)))
        {
            problem = $"can't use '{dataDir}' as the data folder: it is a file, not a folder";
            return false;
        }
        var state = FileLogSink.DefaultDirectory();
        if (state is null)
        {
            state = dataDir;
            problem = $"there is no home folder for the log; it goes to {Path.Combine(state, "bitewater.log")}";
        }
        logDir = state;
        // $HOME unset or relative: the account's home stands in, and the player should know where things went
        if (UserFolders.Home(out bool fromAccount) is { } home && fromAccount
            && ((given is null && dataDir.StartsWith(home, StringComparison.Ordinal)) || logDir.StartsWith(home, StringComparison.Ordinal)))
            problem = $"$HOME is not set to an absolute folder; using the account's home {home}: saves in {dataDir}, the log in {logDir}";
        return true;
    }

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
            throw new DataFolderException($"can't use '{options.DataDirectory}' as the data folder: {e.Message}", e);
        }
    }
}
