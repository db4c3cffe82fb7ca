using System.Globalization;
using System.Runtime.InteropServices;

namespace Bitewater.Engine;

sealed class FileTooLargeException(string path, long limit) : IOException($"{path} is larger than {limit} bytes");

/// <summary>File steps the save and the log need beyond System.IO: what a path really is, bounded reads, folder flushes.</summary>
static partial class SafeFile
{
    public enum Kind { Missing, Regular, Directory, Other }

    /// <summary>What the path leads to, following links: a FIFO, a device or a socket is <see cref="Kind.Other"/>.</summary>
    public static Kind KindOf(string path)
    {
        if (Directory.Exists(path)) return Kind.Directory;
        if (!File.Exists(path)) return new FileInfo(path).LinkTarget is null ? Kind.Missing : Kind.Other; // a dangling link
        if (StatMode(path) is uint mode) return (mode & 0xF000) == 0x8000 ? Kind.Regular : Kind.Other;
        return Kind.Regular;
    }

    /// <summary>Reads a regular file whole, refusing one longer than <paramref name="limit"/> bytes (even if it grows while read).</summary>
    public static byte[] ReadAtMost(string path, int limit)
    {
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1, FileOptions.SequentialScan);
        if (fs.CanSeek && fs.Length > limit) throw new FileTooLargeException(path, limit);
        var buffer = new byte[Math.Min(limit + 1, fs.CanSeek ? (int)fs.Length + 1 : 64 * 1024)];
        int total = 0;
        while (true)
        {
            if (total == buffer.Length)
            {
                if (buffer.Length > limit) throw new FileTooLargeException(path, limit);
                Array.Resize(ref buffer, Math.Min(limit + 1, buffer.Length * 2));
            }
            int n = fs.Read(buffer, total, buffer.Length - total);
            if (n == 0) break;
            total += n;
        }
        if (total > limit) throw new FileTooLargeException(path, limit);
        return buffer[..total];
    }

    /// <summary>
    /// Keeps a file under a free name of the form path + tag + UTC time (+ "-2", "-3"... when taken):
    /// renamed when <paramref name="move"/>, else copied. Returns the new name.
    /// </summary>
    public static string MoveOrCopyAside(string path, string tag, bool move)
    {
        var stem = path + tag + DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        for (int n = 1; ; n++)
        {
            var aside = n == 1 ? stem : stem + "-" + n.ToString(CultureInfo.InvariantCulture);
            if (File.Exists(aside) || Directory.Exists(aside)) continue;
            try
            {
                if (move && Directory.Exists(path)) Directory.Move(path, aside);
                else if (move) File.Move(path, aside, overwrite: false);
                else File.Copy(path, aside, overwrite: false);
                return aside;
            }
            catch (IOException) when (File.Exists(aside) && n < 100) { /* taken meanwhile: try the next name */ }
        }
    }

    /// <summary>
    /// Replaces a file in one step: a fresh temporary file in the same folder (created exclusively, so a file or
    /// link planted under its name is never followed) is written, flushed to disk and renamed over the old one,
    /// then the folder is flushed. On failure the old file stays and the error is thrown.
    /// </summary>
    public static void WriteAtomically(string filePath, ReadOnlySpan<byte> bytes, string tempPrefix, string tempSuffix)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(filePath))!;
        var tmp = Path.Combine(dir, tempPrefix + Path.GetRandomFileName() + tempSuffix);
        try
        {
            using (var fs = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, filePath, overwrite: true);
            FlushFolder(dir);
        }
        catch
        {
            try { File.Delete(tmp); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            throw;
        }
    }

    /// <summary>Flushes a folder's entries (a rename in it) to disk, where the system allows it.</summary>
    public static void FlushFolder(string directory)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS() && !OperatingSystem.IsFreeBSD()) return;
        int fd = open(directory, 0 /* O_RDONLY */);
        if (fd < 0) return;
        try { fsync(fd); }
        finally { close(fd); }
    }

    /// <summary>
    /// Opens a file for appending with O_APPEND where the system has it, so that two processes writing one
    /// log both land at its end (FileMode.Append only seeks to the end once, then overwrites the other's lines).
    /// </summary>
    public static FileStream OpenAppend(string path)
    {
        if (OperatingSystem.IsLinux())
        {
            const int O_WRONLY = 0x1, O_CREAT = 0x40, O_APPEND = 0x400, O_CLOEXEC = 0x80000;
            int fd = open(path, O_WRONLY | O_CREAT | O_APPEND | O_CLOEXEC, 0x1A4 /* 0644 */);
            if (fd < 0)
            {
                int errno = Marshal.GetLastPInvokeError();
                if (errno is 13 or 1) throw new UnauthorizedAccessException($"Access to the path '{path}' is denied.");
                throw new IOException($"can't open {path} for appending ({Marshal.GetPInvokeErrorMessage(errno)})");
            }
            return new FileStream(new Microsoft.Win32.SafeHandles.SafeFileHandle(fd, ownsHandle: true), FileAccess.Write, 1);
        }
        return new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
    }

    static uint? StatMode(string path)
    {
        if (!OperatingSystem.IsLinux()) return null;
        // struct stat: st_mode follows st_dev and st_ino on arm64, and st_nlink too on x64
        int offset = RuntimeInformation.ProcessArchitecture switch
        {
            Architecture.X64 => 24,
            Architecture.Arm64 => 16,
            _ => -1,
        };
        if (offset < 0) return null;
        Span<byte> buf = stackalloc byte[256];
        unsafe
        {
            fixed (byte* p = buf)
                if (stat(path, p) != 0) return null;
        }
        return BitConverter.ToUInt32(buf[offset..]);
    }

    [LibraryImport("libc", EntryPoint = "stat", StringMarshalling = StringMarshalling.Utf8)]
    private static unsafe partial int stat(string path, byte* buf);

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int open(string path, int flags, int mode);

    [LibraryImport("libc", EntryPoint = "fsync")]
    private static partial int fsync(int fd);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int close(int fd);
}

/// <summary>The XDG base folders of the user, ignoring relative values as the XDG rules say.</summary>
public static class UserFolders
{
    /// <summary>The user's home folder, when it is set, absolute and exists; else null.</summary>
    public static string? Home() => Home(out _);

    /// <summary>
    /// The home folder: $HOME when it is absolute, else the account's home (from the user database) with
    /// <paramref name="fromAccount"/> set; null when that folder does not exist.
    /// </summary>
    public static string? Home(out bool fromAccount)
    {
        var home = Environment.GetEnvironmentVariable("HOME");
        fromAccount = string.IsNullOrEmpty(home) || !Path.IsPathFullyQualified(home);
        if (fromAccount) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return !string.IsNullOrEmpty(home) && Path.IsPathFullyQualified(home) && Directory.Exists(home) ? home : null;
    }

    /// <summary>$VARIABLE/bitewater when the variable is absolute, else ~/FALLBACK/bitewater; null with no usable home.</summary>
    public static string? Under(string variable, string fallback)
    {
        var value = Environment.GetEnvironmentVariable(variable);
        if (!string.IsNullOrEmpty(value) && Path.IsPathFullyQualified(value)) return Path.Combine(value, "bitewater");
        var home = Home();
        return home is null ? null : Path.Combine(home, fallback, "bitewater");
    }
}

/// <summary>Files named by the player: read or written only when regular (a FIFO would hang, a device never ends), read up to a size.</summary>
public static class NamedFile
{
    /// <summary>The path leads to a FIFO, a device or a socket (following links).</summary>
    public static bool IsSpecial(string path) => SafeFile.KindOf(path) == SafeFile.Kind.Other;

    /// <summary>
    /// The file's bytes, or false with what is wrong with it: missing, a folder, not a regular file or larger than
    /// <paramref name="limit"/> bytes. Throws <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> when it can't be read.
    /// </summary>
    public static bool TryRead(string path, int limit, out byte[] bytes, out string problem)
    {
        bytes = [];
        problem = SafeFile.KindOf(path) switch
        {
            SafeFile.Kind.Missing => "there is no such file",
            SafeFile.Kind.Directory => "it is a folder",
            SafeFile.Kind.Other => "it is not a regular file",
            _ => "",
        };
        if (problem.Length > 0) return false;
        try
        {
            bytes = SafeFile.ReadAtMost(path, limit);
            return true;
        }
        catch (FileTooLargeException)
        {
            problem = limit >= 1 << 20 ? $"it is larger than {limit >> 20} MB" : $"it is larger than {limit} bytes";
            return false;
        }
    }
}
