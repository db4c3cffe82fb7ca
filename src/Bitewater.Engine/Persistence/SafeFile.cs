using System.Globalization;
using System.Runtime.InteropServices;

namespace Bitewater.Engine;

sealed class FileTooLargeException(string path, long limit) : IOException($"{path} is larger than {limit} bytes");

/// <summary>The name led to a FIFO, a device or a socket when it was opened.</summary>
sealed class NotRegularFileException(string path) : IOException($"{path} is not a regular file");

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
        // the name is there but stat can't follow it: a link that leads nowhere or in a loop
        return OperatingSystem.IsLinux() && new FileInfo(path).LinkTarget is not null ? Kind.Other : Kind.Regular;
    }

    /// <summary>Reads a regular file whole, refusing one longer than <paramref name="limit"/> bytes (even if it grows while read).</summary>
    public static byte[] ReadAtMost(string path, int limit)
    {
        using var fs = OpenRegularForRead(path);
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
    /// Opens a file for reading without ever blocking in the open: a FIFO or a device swapped in under the name is
    /// refused from the opened descriptor itself (<see cref="NotRegularFileException"/>), so no check-then-open race
    /// is left. Links are followed: a save kept as a link to a dotfiles folder is still read.
    /// </summary>
    public static FileStream OpenRegularForRead(string path)
    {
        if (OperatingSystem.IsLinux())
        {
            const int O_RDONLY = 0, O_NOCTTY = 0x100, O_NONBLOCK = 0x800, O_CLOEXEC = 0x80000;
            int fd = open(path, O_RDONLY | O_NOCTTY | O_NONBLOCK | O_CLOEXEC, 0);
            if (fd < 0) throw OpenError(path, Marshal.GetLastPInvokeError());
            var handle = new Microsoft.Win32.SafeHandles.SafeFileHandle(fd, ownsHandle: true);
            if (DescriptorMode(fd) is uint mode && (mode & 0xF000) != 0x8000)
            {
                handle.Dispose();
                throw new NotRegularFileException(path);
            }
            return new FileStream(handle, FileAccess.Read, 1);
        }
        var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1, FileOptions.SequentialScan);
        // a device name (NUL, CON, a pipe) opens but can't seek: it is no file of ours
        if (!fs.CanSeek)
        {
            fs.Dispose();
            throw new NotRegularFileException(path);
        }
        return fs;
    }

    static Exception OpenError(string path, int errno) => errno switch
    {
        2 => new FileNotFoundException($"Could not find file '{path}'.", path),
        1 or 13 => new UnauthorizedAccessException($"Access to the path '{path}' is denied."),
        6 => new NotRegularFileException(path), // ENXIO: a FIFO with no reader, opened for writing
        40 => new NotRegularFileException(path), // ELOOP: a link in a loop
        _ => new IOException($"can't open {path} ({Marshal.GetPInvokeErrorMessage(errno)})"),
    };

    /// <summary>
    /// Keeps a file under a free name of the form path + tag + UTC time (+ "-2", "-3"... when taken): renamed
    /// when <paramref name="copy"/> is null (a link is renamed itself, even one that leads nowhere), else
    /// <paramref name="copy"/> (the bytes read from it) is written there and flushed. A copy that fails (a full
    /// disk) is removed and the error thrown: an empty file is never left as if it were a copy. Returns the new name.
    /// </summary>
    public static string MoveOrCopyAside(string path, string tag, byte[]? copy)
    {
        var stem = path + tag + DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        for (int n = 1; n <= 100; n++)
        {
            var aside = n == 1 ? stem : stem + "-" + n.ToString(CultureInfo.InvariantCulture);
            if (Path.Exists(aside) || new FileInfo(aside).LinkTarget is not null) continue;
            if (copy is null)
            {
                if (Rename(path, aside)) return aside;
                continue;
            }
            FileStream fs;
            try { fs = new FileStream(aside, FileMode.CreateNew, FileAccess.Write, FileShare.None); }
            catch (IOException) when (Path.Exists(aside)) { continue; /* taken meanwhile */ }
            try
            {
                using (fs)
                {
                    fs.Write(copy);
                    fs.Flush(flushToDisk: true);
                }
                return aside;
            }
            catch
            {
                try { File.Delete(aside); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
                throw;
            }
        }
        throw new IOException($"no free name to keep {path} aside");
    }

    /// <summary>Renames an entry (file, folder or link) to a name that must be free; false when that name was taken meanwhile.</summary>
    static bool Rename(string from, string to)
    {
        if (OperatingSystem.IsLinux())
        {
            // renameat2 with RENAME_NOREPLACE: never replaces, and moves a link itself, dangling or looping
            if (renameat2(-100 /* AT_FDCWD */, from, -100, to, 1) == 0) return true;
            int errno = Marshal.GetLastPInvokeError();
            if (errno == 17 /* EEXIST */) return false;
            if (errno is not (22 or 38)) throw OpenError(from, errno); // EINVAL, ENOSYS: a file system without it
        }
        if (Path.Exists(to)) return false;
        if (Directory.Exists(from)) Directory.Move(from, to);
        else File.Move(from, to, overwrite: false);
        return true;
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
            // one write of the whole: no buffer of the stream's own
            using (var fs = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 0))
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

    /// <summary>
    /// Removes the temporary files of <see cref="WriteAtomically"/> that a killed run left in a folder (the save's,
    /// the kept configuration's, any file written that way): "." + name + "." + random name + ".tmp".
    /// </summary>
    public static void RemoveStaleTemporaries(string directory)
    {
        try
        {
            foreach (var path in Directory.EnumerateFiles(directory, ".*.tmp"))
            {
                if (!StaleTemporaryName().IsMatch(Path.GetFileName(path))) continue;
                try { File.Delete(path); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning($"SafeFile > could not remove the stale {path}: {e.Message}"); }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    // "." + a file's name + "." + anything + ".tmp": what WriteAtomically names its temporaries (earlier builds too)
    [System.Text.RegularExpressions.GeneratedRegex(@"^\.[^.].*\.[^.]+\.tmp$")]
    private static partial System.Text.RegularExpressions.Regex StaleTemporaryName();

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
            // O_NONBLOCK: a FIFO planted under the name fails the open (or is refused below) instead of hanging it
            const int O_WRONLY = 0x1, O_CREAT = 0x40, O_NOCTTY = 0x100, O_APPEND = 0x400, O_NONBLOCK = 0x800, O_CLOEXEC = 0x80000;
            int fd = open(path, O_WRONLY | O_CREAT | O_NOCTTY | O_APPEND | O_NONBLOCK | O_CLOEXEC, 0x1A4 /* 0644 */);
            if (fd < 0) throw OpenError(path, Marshal.GetLastPInvokeError());
            var handle = new Microsoft.Win32.SafeHandles.SafeFileHandle(fd, ownsHandle: true);
            // a file, or a character device such as /dev/null for a log kept quiet on purpose; never a FIFO (a reader
            // that stops would stall the game), a socket or a disk
            if (DescriptorMode(fd) is uint mode && (mode & 0xF000) is not (0x8000 or 0x2000))
            {
                handle.Dispose();
                throw new NotRegularFileException(path);
            }
            return new FileStream(handle, FileAccess.Write, 1);
        }
        var fs = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        if (!fs.CanSeek)
        {
            fs.Dispose();
            throw new NotRegularFileException(path);
        }
        return fs;
    }

    // struct stat: st_mode follows st_dev and st_ino on arm64, and st_nlink too on x64; st_uid comes next
    static int ModeOffset => RuntimeInformation.ProcessArchitecture switch
    {
        Architecture.X64 => 24,
        Architecture.Arm64 => 16,
        _ => -1,
    };

    static uint? StatMode(string path) => Stat(path) is { } s ? s.mode : null;

    /// <summary>
    /// What stat says of the path (links followed): type and permission bits, owner, device and inode. Linux only;
    /// null elsewhere or when it can't be seen.
    /// </summary>
    internal static (uint mode, uint uid, ulong dev, ulong ino)? Stat(string path)
    {
        if (!OperatingSystem.IsLinux() || ModeOffset < 0) return null;
        Span<byte> buf = stackalloc byte[256];
        unsafe
        {
            fixed (byte* p = buf)
                if (stat(path, p) != 0) return null;
        }
        // st_dev and st_ino lead the struct on both
        return (BitConverter.ToUInt32(buf[ModeOffset..]), BitConverter.ToUInt32(buf[(ModeOffset + (ModeOffset == 24 ? 4 : 8))..]),
            BitConverter.ToUInt64(buf), BitConverter.ToUInt64(buf[8..]));
    }

    internal static unsafe string? RealPath(string path)
    {
        if (!OperatingSystem.IsLinux()) return null;
        byte* resolved = realpath(path, null);
        if (resolved == null) return null;
        try { return Marshal.PtrToStringUTF8((nint)resolved); }
        finally { free(resolved); }
    }

    static uint? DescriptorMode(int fd)
    {
        if (ModeOffset < 0) return null;
        Span<byte> buf = stackalloc byte[256];
        unsafe
        {
            fixed (byte* p = buf)
                if (fstat(fd, p) != 0) return null;
        }
        return BitConverter.ToUInt32(buf[ModeOffset..]);
    }

    /// <summary>The effective user id (Linux; null elsewhere).</summary>
    internal static uint? EffectiveUser() => OperatingSystem.IsLinux() ? geteuid() : null;

    [LibraryImport("libc", EntryPoint = "stat", StringMarshalling = StringMarshalling.Utf8)]
    private static unsafe partial int stat(string path, byte* buf);

    [LibraryImport("libc", EntryPoint = "fstat")]
    private static unsafe partial int fstat(int fd, byte* buf);

    [LibraryImport("libc", EntryPoint = "realpath", StringMarshalling = StringMarshalling.Utf8)]
    private static unsafe partial byte* realpath(string path, byte* resolved);

    [LibraryImport("libc", EntryPoint = "free")]
    private static unsafe partial void free(byte* p);

    [LibraryImport("libc", EntryPoint = "geteuid")]
    private static partial uint geteuid();

    [LibraryImport("libc", EntryPoint = "renameat2", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int renameat2(int fromDir, string from, int toDir, string to, uint flags);

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int open(string path, int flags, int mode);

    [LibraryImport("libc", EntryPoint = "fsync")]
    private static partial int fsync(int fd);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int close(int fd);
}

/// <summary>Who owns a file and whether two names are one file (Linux; elsewhere the answers are null or false).</summary>
public static class FileIdentity
{
    /// <summary>The user id that owns what the path leads to.</summary>
    public static uint? Owner(string path) => SafeFile.Stat(path) is { } s ? s.uid : null;

    /// <summary>The user id this process runs as.</summary>
    public static uint? User() => SafeFile.EffectiveUser();

    /// <summary>Both names lead to the same file (a link, a second hard link).</summary>
    public static bool SameFile(string a, string b) =>
        SafeFile.Stat(a) is { } x && SafeFile.Stat(b) is { } y && (x.dev, x.ino) == (y.dev, y.ino);

    /// <summary>An existing path with every link in it followed; null when it can't be resolved (or not on Linux).</summary>
    public static string? RealPath(string path) => SafeFile.RealPath(path);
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

    /// <summary>
    /// $VARIABLE/PRODUCT when the variable is absolute, else ~/FALLBACK/PRODUCT; null with no usable home. On
    /// Windows the known folder instead (%APPDATA% for what roams with the player, %LOCALAPPDATA% for the rest),
    /// with the product's name capitalised as Windows programs name theirs.
    /// </summary>
    public static string? Under(string variable, string fallback, string product, Environment.SpecialFolder windowsFolder)
    {
        if (OperatingSystem.IsWindows())
        {
            var root = Environment.GetFolderPath(windowsFolder);
            return string.IsNullOrEmpty(root) || !Path.IsPathFullyQualified(root) || product.Length == 0 ? null
                : Path.Combine(root, char.ToUpperInvariant(product[0]) + product[1..]);
        }
        var value = Environment.GetEnvironmentVariable(variable);
        if (!string.IsNullOrEmpty(value) && Path.IsPathFullyQualified(value)) return Path.Combine(value, product);
        var home = Home();
        return home is null ? null : Path.Combine(home, fallback, product);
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
    public const string NoSuchFile = "there is no such file";

    public static bool TryRead(string path, int limit, out byte[] bytes, out string problem)
    {
        bytes = [];
        problem = SafeFile.KindOf(path) switch
        {
            SafeFile.Kind.Missing => NoSuchFile,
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
        catch (NotRegularFileException)
        {
            problem = "it is not a regular file";
            return false;
        }
    }
}
