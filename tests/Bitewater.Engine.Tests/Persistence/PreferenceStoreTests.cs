/*
 * Tests a preference store that keeps integers and texts in one JSON file: saving, reopening, and
 * recovery from damaged files and awkward folders. Save hands the bytes to a background writer, so
 * a test flushes or disposes the store before it judges the file on disk; disposing also saves
 * pending changes. Only one store at a time may write in a folder, because of a lock file, so a
 * store is normally disposed before the next is opened. A file that can't be used whole is set
 * aside under a ".damaged-" name, which the Asides helpers look for.
 */
using System.Diagnostics;
using System.Text;
using Bitewater.Engine;

namespace Bitewater.Engine.Tests.Persistence;

public class PreferenceStoreTests
{
    static string SaveFile(TempDir dir) => dir.File(PreferenceStore.FileName);
    /// <summary>
    /// Lists file system entries, not just files, because a folder set aside has to be found as
    /// well.
    /// </summary>
    static string[] Asides(TempDir dir) => Directory.GetFileSystemEntries(dir.Path, PreferenceStore.FileName + ".damaged-*");

    static Dictionary<string, string> Entries(PreferenceStore store)
    {
        var all = new Dictionary<string, string>();
        // TryGetString succeeds only for text entries, so it tells the two kinds apart. An integer
        // b of 2 becomes "int 2", the form the damage cases use after the key.
        foreach (var k in store.Keys) all[k] = store.TryGetString(k, out var s) ? "text " + s : "int " + store.GetInt(k);
        return all;
    }

    [Fact]
    public void Entries_survive_a_reopen_and_ints_and_texts_stay_apart()
    {
        using var dir = new TempDir();
        using (var store = PreferenceStore.Open(dir.Path))
        {
            store.SetInt("PrefKeys.VideoBonus", 150);
            store.SetString("XP", "12");
            // Quotes and a line break have to be escaped in the JSON and come back unchanged.
            store.SetString("Name", "a \"quoted\" text\n");
            store.Save();
        }
        using var again = PreferenceStore.Open(dir.Path);
        // The default differs from the stored 150, so a lost entry can't pass for a saved one.
        Assert.Equal(150, again.GetInt("PrefKeys.VideoBonus", 100));
        Assert.Equal("12", again.GetString("XP"));
        Assert.Equal("a \"quoted\" text\n", again.GetString("Name"));
        Assert.Equal(7, again.GetInt("XP", 7)); // a text entry is not an integer entry
        // Setting an integer under a key that held a text replaces the text: a key has one kind at
        // a time.
        again.SetInt("XP", 3);
        Assert.False(again.TryGetString("XP", out _));
    }

    [Fact]
    public void Saves_are_written_in_the_background_newest_last_and_leave_no_temporary_behind()
    {
        using var dir = new TempDir();
        using (var store = PreferenceStore.Open(dir.Path))
        {
            for (int i = 0; i <= 200; i++)
            {
                store.SetString("XP", i.ToString());
                store.Save();
            }
            // Flush waits for the background writer and returns whether the save reached the disk.
            Assert.True(store.Flush());
            // The store is still open, so its lock file is there next to the save. Any temporary
            // from the 201 saves would make a third name.
            Assert.Equal([PreferenceStore.LockFileName, PreferenceStore.FileName], Directory.GetFiles(dir.Path).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        }
        Assert.Equal("200", dir.Stored("XP"));
    }

    [Fact]
    public void A_save_shorter_than_the_one_before_leaves_only_its_own_bytes()
    {
        // the writer reuses its buffers: a short save after a long one must not carry the long one's tail
        using var dir = new TempDir();
        using (var store = PreferenceStore.Open(dir.Path))
        {
            // The lengths go 5000, 5, 300, 0, so the text shrinks twice, the second time to
            // nothing.
            foreach (var text in new[] { new string('x', 5000), "short", new string('y', 300), "" })
            {
                store.SetString("Name", text);
                store.Save();
                // Flushing in each round makes every text reach the file before the next one can
                // replace it in the queue.
                Assert.True(store.Flush());
                // the whole file is one JSON object: trailing bytes of an earlier save would break it
                using (var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllBytes(SaveFile(dir))))
                    Assert.Equal(text, doc.RootElement.GetProperty("texts").GetProperty("Name").GetString());
            }
        }
        using var again = PreferenceStore.Open(dir.Path);
        // The default "unset" separates a stored empty text from a missing entry.
        Assert.Equal("", again.GetString("Name", "unset"));
        Assert.Empty(Asides(dir));
    }

    [Fact]
    public void A_save_that_fails_is_logged_and_the_next_save_writes_it_again()
    {
        using var dir = new TempDir();
        TestLog.Expect(LogLevel.Error, "PreferenceStore > save failed");
        using var store = PreferenceStore.Open(dir.Path);
        store.SetInt("level", 3);
        // a folder takes the save file's place: the rename fails
        Directory.CreateDirectory(SaveFile(dir));
        store.Save();
        Assert.False(store.Flush());

        Directory.Delete(SaveFile(dir));
        // The value has not been set again, so this writes only if the failed save left the store
        // marked as changed. Otherwise level would be lost without notice.
        store.SaveIfChanged();
        Assert.True(store.Flush());
        // Disposed by hand so the folder is free for the reopen; the using disposes the store a
        // second time, which has to be harmless.
        store.Dispose();
        using var again = PreferenceStore.Open(dir.Path);
        Assert.Equal(3, again.GetInt("level"));
    }

    /// <summary>
    /// A bad entry costs only itself, and the reading goes on after it. In the file cut short, XP
    /// is complete and is kept, while Map11 lacks its closing quote and is dropped. Kept entries
    /// are written as key=kind value, to match what Entries returns.
    /// </summary>
    public static TheoryData<string, byte[], string[], string> Damaged() => new()
    {
        // what the file holds, the entries kept, what the warning names
        { "not JSON", "{ not json"u8.ToArray(), [], "broken after byte" },
        { "a list", "[1, 2, 3]"u8.ToArray(), [], "the top level is not an object" },
        { "text in ints", """{"ints": {"a": "text", "b": 2}}"""u8.ToArray(), ["b=int 2"], "'a' is not a 32-bit integer" },
        { "above 32 bits", """{"ints": {"a": 99999999999, "b": 2}}"""u8.ToArray(), ["b=int 2"], "'a' is not a 32-bit integer (99999999999)" },
        { "a float", """{"ints": {"a": 1.5}, "texts": {"XP": "40"}}"""u8.ToArray(), ["XP=text 40"], "'a' is not a 32-bit integer (1.5)" },
        { "a list as text", """{"texts": {"a": [1], "XP": "40"}}"""u8.ToArray(), ["XP=text 40"], "'a' is not a text (a list)" },
        { "invalid UTF-8", [.. "{\"texts\": {\"bad\": \""u8, 0xC3, 0x28, .. "\", \"XP\": \"40\"}}"u8], ["XP=text 40"], "'bad' is not a text" },
        { "an unpaired surrogate", """{"texts": {"bad": "\ud800", "XP": "40"}}"""u8.ToArray(), ["XP=text 40"], "'bad' is not a text" },
        { "an entry outside ints and texts", """{"version": 1, "XP": "500", "texts": {"Map11": "3"}}"""u8.ToArray(), ["Map11=text 3"], "'XP' at the top level is neither in ints nor in texts" },
        { "cut short", "{\"texts\": {\"XP\": \"40\", \"Map11\": \"3"u8.ToArray(), ["XP=text 40"], "broken after byte" },
    };

    [Theory, MemberData(nameof(Damaged))]
    public void A_damaged_file_keeps_every_readable_entry_and_a_copy_of_the_original(string what, byte[] content, string[] kept, string problem)
    {
        _ = what;
        using var dir = new TempDir();
        File.WriteAllBytes(SaveFile(dir), content);
        TestLog.Expect(LogLevel.Warning, problem);

        using (var store = PreferenceStore.Open(dir.Path))
            Assert.Equal(kept.Order(), Entries(store).Select(kv => kv.Key + "=" + kv.Value).Order());

        var aside = Assert.Single(Asides(dir));
        Assert.Equal(content, File.ReadAllBytes(aside)); // nothing of the player's file is lost
        using var again = PreferenceStore.Open(dir.Path); // and the kept entries were written back cleanly
        // The first store wrote the kept entries back when it was disposed, so the reopened file
        // holds just as many.
        Assert.Equal(kept.Length, again.Keys.Count());
    }

    [Fact]
    public void No_damage_to_a_save_makes_loading_throw()
    {
        // every kind of damage must end in kept entries and a warning, never in an exception out of the load
        byte[] good = [0xEF, 0xBB, 0xBF, .. """{"version": 1, "ints": {"PrefKeys.VideoBonus": 150, "Map1": 3}, "texts": {"XP": "40", "Name": "a \"b\" \u00e9"}}"""u8];
        byte[] nasty = [0x00, 0x22, 0x5C, 0x7B, 0x7D, 0x5B, 0x3A, 0x2C, 0x80, 0xBF, 0xC3, 0xED, 0xF0, 0xFF, 0x2D, 0x31, 0x2E, 0x65];
        // A fixed seed gives the same 20,000 inputs on every run.
        var random = new Random(15);
        for (int i = 0; i < 20_000; i++)
        {
            var bytes = new List<byte>(good);
            // Each input gets one to three edits: a byte overwritten, inserted or removed, or the
            // tail cut off.
            for (int n = random.Next(1, 4); n > 0; n--)
            {
                int at = random.Next(bytes.Count);
                switch (random.Next(4))
                {
                    case 0: bytes[at] = nasty[random.Next(nasty.Length)]; break;
                    case 1: bytes.Insert(at, nasty[random.Next(nasty.Length)]); break;
                    case 2: bytes.RemoveAt(at); break;
                    default: bytes.RemoveRange(at, bytes.Count - at); break;
                }
                // A cut at position 0 empties the list, and another edit would then index into
                // nothing.
                if (bytes.Count == 0) break;
            }
            var ints = new Dictionary<string, int>();
            var texts = new Dictionary<string, string>();
            var input = bytes.ToArray();
            // Calls the parser directly, without disk or store, which keeps 20,000 rounds quick.
            // The exception is caught so that the failure message can show the input as hex, ready
            // to replay.
            var e = Record.Exception(() => PreferenceFile.Read(input, ints, texts));
            Assert.True(e is null, $"{e?.GetType().Name} on {Convert.ToHexString(input)}: {e?.Message}");
        }
    }

    /// <summary>
    /// Forms a person or an editor may leave behind, which are accepted rather than treated as
    /// damage. A number under texts comes back as its digits, 40 as "40".
    /// </summary>
    public static TheoryData<string, byte[]> Readable() => new()
    {
        { "a UTF-8 byte-order mark", [0xEF, 0xBB, 0xBF, .. """{"texts": {"XP": "40"}}"""u8] },
        { "UTF-16 with its mark", [0xFF, 0xFE, .. Encoding.Unicode.GetBytes("""{"texts": {"XP": "40"}}""")] },
        { "UTF-16 big-endian with its mark", [0xFE, 0xFF, .. Encoding.BigEndianUnicode.GetBytes("""{"texts": {"XP": "40"}}""")] },
        { "a number where a text is expected", """{"texts": {"XP": 40}}"""u8.ToArray() },
        { "digits in ints, comments, a trailing comma", """{"ints": {"n": "40"}, /* hand edit */ "texts": {"XP": "40",},}"""u8.ToArray() },
    };

    [Theory, MemberData(nameof(Readable))]
    public void Hand_edited_files_load_without_a_warning(string what, byte[] content)
    {
        _ = what;
        using var dir = new TempDir();
        File.WriteAllBytes(SaveFile(dir), content);
        using var store = PreferenceStore.Open(dir.Path);
        Assert.Equal("40", store.GetString("XP", store.GetInt("n").ToString()));
        // No copy was set aside, so the file counted as healthy.
        Assert.Empty(Asides(dir));
    }

    public static TheoryData<string> NotARegularFile() => ["a FIFO", "a link to /dev/zero", "a folder", "too large"];

    [Theory, MemberData(nameof(NotARegularFile))]
    public void A_save_that_is_no_regular_file_or_too_large_is_set_aside_unread(string what)
    {
        using var dir = new TempDir();
        var path = SaveFile(dir);
        switch (what)
        {
            case "a FIFO": Process.Start("mkfifo", path)!.WaitForExit(); break;
            // Reading /dev/zero never reaches an end, so the store has to look at the kind of file
            // before it reads.
            case "a link to /dev/zero": File.CreateSymbolicLink(path, "/dev/zero"); break;
            case "a folder": Directory.CreateDirectory(path); break;
            // One byte over the limit, the smallest size that must be refused.
            default: File.WriteAllBytes(path, new byte[PreferenceStore.MaxFileBytes + 1]); break;
        }
        TestLog.Expect(LogLevel.Warning, what == "too large" ? "it is larger than 4 MB" : "it is not a regular file");

        using (var store = PreferenceStore.Open(dir.Path))
        {
            Assert.Empty(store.Keys);
            // The store starts empty but stays usable: once the odd entry is out of the way,
            // disposing writes a normal save in its place.
            store.SetString("XP", "1");
        }
        Assert.Single(Asides(dir));
        Assert.Equal("1", dir.Stored("XP"));
    }

    [Fact]
    public void Two_set_asides_in_one_second_keep_both_copies()
    {
        using var dir = new TempDir();
        TestLog.Expect(LogLevel.Warning, "could not be read whole");
        // Three launches in quick succession, each finding a damaged file. The contents are
        // numbered, so a copy overwritten by a later one would be missed below.
        for (int i = 0; i < 3; i++)
        {
            File.WriteAllText(SaveFile(dir), "{ broken " + i);
            PreferenceStore.Open(dir.Path).Dispose();
        }
        Assert.Equal(["{ broken 0", "{ broken 1", "{ broken 2"], Asides(dir).Select(File.ReadAllText).Order());
    }

    [Fact]
    public void A_second_copy_on_the_same_folder_reads_the_saves_but_never_writes_them()
    {
        using var dir = new TempDir();
        TestLog.Expect(LogLevel.Warning, "is in use by another copy of the game");
        using var first = PreferenceStore.Open(dir.Path);
        first.SetString("XP", "7");
        first.Save();
        // The value has to be on disk before the second store opens, since that one reads the file
        // and not the first store's memory.
        first.Flush();

        using (var second = PreferenceStore.Open(dir.Path))
        {
            Assert.True(second.FolderInUse);
            Assert.False(second.SavesToDisk);
            Assert.Equal("7", second.GetString("XP"));
            second.SetString("XP", "0");
            // Accepted without an exception but not written; the change to "0" lives only in the
            // second store's memory.
            second.Save();
        }
        // Releases the folder and does its last save, so the check below sees the final state of
        // the file.
        first.Dispose();
        Assert.Equal("7", dir.Stored("XP"));
    }

    [Fact]
    public void A_folder_that_takes_no_lock_file_is_not_mistaken_for_a_second_copy()
    {
        // /proc/self exists but no file can be made in it
        TestLog.Expect(LogLevel.Warning, "/proc/self can't be written");
        using var store = PreferenceStore.Open("/proc/self");
        // Failing to create the lock file and finding it held by someone else both turn saving
        // off, but only the second may be reported as another copy running.
        Assert.False(store.FolderInUse);
        Assert.False(store.SavesToDisk);
    }

    [Fact]
    public void Temporaries_left_by_a_kill_are_removed_and_a_planted_link_is_never_followed()
    {
        using var dir = new TempDir();
        using var outside = new TempDir();
        var stale = dir.File(".prefs.json.kill3d.tmp");
        File.WriteAllText(stale, "half a save");
        // the name earlier builds used, pointing out of the folder
        var planted = dir.File($".prefs.json.{Environment.ProcessId}.tmp");
        // The link's target does not exist. A write that followed the link would create it in the
        // other folder, so its absence below shows that the link was not used.
        File.CreateSymbolicLink(planted, outside.File("victim"));

        using (var store = PreferenceStore.Open(dir.Path))
        {
            store.SetString("XP", "5");
        }
        Assert.False(File.Exists(stale));
        Assert.False(File.Exists(outside.File("victim")));
        Assert.Equal("5", dir.Stored("XP"));
    }
}

/// <summary>
/// Damage inside a file and trouble around it: broken entries between good ones, oversized saves, a
/// missing writer thread, links, FIFOs and full disks. Some tests call PreferenceFile,
/// PreferenceWriter or SafeFile directly, to reach a single layer without a store.
/// </summary>
public class PreferenceStoreHostileTests
{
    static string SaveFile(TempDir dir) => dir.File(PreferenceStore.FileName);
    static string[] Asides(string folder) => Directory.GetFileSystemEntries(folder, PreferenceStore.FileName + ".damaged-*");

    /// <summary>
    /// Joins both maps into one and marks each value with its kind. A key found in both maps would
    /// make ToDictionary throw, so the helper also relies on keys being unique across the two.
    /// </summary>
    static Dictionary<string, string> Read(string json)
    {
        var ints = new Dictionary<string, int>();
        var texts = new Dictionary<string, string>();
        PreferenceFile.Read(Encoding.UTF8.GetBytes(json), ints, texts);
        return ints.Select(kv => (kv.Key, "int " + kv.Value)).Concat(texts.Select(kv => (kv.Key, "text " + kv.Value))).ToDictionary();
    }

    /// <summary>
    /// The point here is what follows the damage. In "b": 2x only b is lost and c is still read,
    /// and a break inside ints does not cost the texts map. Only keys are listed, as these cases
    /// check which entries survive, not their values.
    /// </summary>
    public static TheoryData<string, string, string[], string> Damaged() => new()
    {
        // what the file holds, the entries kept, what the warning names
        { "an unpaired surrogate as a top-level name", """{"\udc00": 1, "texts": {"XP": "40"}}""", ["XP"], "a name at the top level is not valid text" },
        { "a key given twice", """{"texts": {"XP": "40", "XP": "41"}}""", ["XP"], "'XP' is given more than once; the later value is kept" },
        { "a bad byte mid-line", """{"ints": {"a": 1, "b": 2x, "c": 3}, "texts": {"XP": "40"}}""", ["a", "c", "XP"], "broken after byte" },
        { "a bad byte before the next map", """{"ints": {"a": 1, "b": @}, "texts": {"XP": "40"}}""", ["a", "XP"], "broken after byte" },
        { "a missing colon", "{\"version\": 1,\n\"ints\": {\n  \"a\": 1,\n  \"b\" 2,\n  \"c\": 3\n},\n\"texts\": {\n  \"XP\": \"40\"\n}\n}", ["a", "c", "XP"], "broken after byte" },
        { "a bad byte in texts", "{\"ints\": {\"a\": 1},\n\"texts\": {\n  \"XP\": \"40\"\u0001,\n  \"Map11\": \"3\"\n}}", ["a", "XP", "Map11"], "broken after byte" },
    };

    [Theory, MemberData(nameof(Damaged))]
    public void Damage_keeps_the_entries_after_it_and_is_named(string what, string json, string[] kept, string problem)
    {
        _ = what;
        var ints = new Dictionary<string, int>();
        var texts = new Dictionary<string, string>();
        var problems = PreferenceFile.Read(Encoding.UTF8.GetBytes(json), ints, texts);
        Assert.Equal(kept.Order(), ints.Keys.Concat(texts.Keys).Order());
        // A file may report several problems; one of them has to contain the expected text.
        Assert.Contains(problems, p => p.Contains(problem, StringComparison.Ordinal));
    }

    [Fact]
    public void One_bad_byte_in_a_saved_file_loses_only_its_own_entry()
    {
        using var dir = new TempDir();
        using (var store = PreferenceStore.Open(dir.Path))
        {
            // 25 integers and one text make 26 entries, written when the store is disposed.
            for (int i = 0; i < 25; i++) store.SetInt("Progress" + i.ToString("00"), 100 + i);
            store.SetString("XP", "116");
        }
        var bytes = File.ReadAllBytes(SaveFile(dir));
        // The offset lands just after the 1 of 103, so the next line turns the number into 1#3.
        // The text before it is plain ASCII, so the character index is also the byte index.
        int at = Encoding.UTF8.GetString(bytes).IndexOf("\"Progress03\": 103", StringComparison.Ordinal) + "\"Progress03\": 1".Length;
        bytes[at] = (byte)'#';
        File.WriteAllBytes(SaveFile(dir), bytes);
        TestLog.Expect(LogLevel.Warning, "broken after byte");

        using var again = PreferenceStore.Open(dir.Path);
        // 26 entries less the broken one.
        Assert.Equal(25, again.Keys.Count());
        Assert.False(again.HasKey("Progress03"));
        // Progress24 was stored as 100 + 24, and it stands well after the break.
        Assert.Equal(124, again.GetInt("Progress24"));
        Assert.Equal("116", again.GetString("XP"));
    }

    [Fact]
    public void A_file_of_nothing_but_breaks_still_loads_at_once()
    {
        // 50,000 broken entries in a row, each forcing the reader to recover. If every recovery
        // went over the rest of the file again, the time would grow with the square of the count.
        var json = "{\"ints\": {\n" + string.Concat(Enumerable.Repeat("\"a\": 1x,\n", 50_000)) + "}}";
        var watch = Stopwatch.StartNew();
        Assert.Empty(Read(json));
        // Ten seconds is a wide limit, meant to catch that growth and not to measure speed on a
        // slow machine.
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(10), $"took {watch.Elapsed}");
    }

    [Fact]
    public void A_save_larger_than_the_reader_takes_is_not_written()
    {
        using var dir = new TempDir();
        TestLog.Expect(LogLevel.Error, "more than the 4 MB a save may be read back with");
        TestLog.Expect(LogLevel.Error, "the last save failed");
        using (var store = PreferenceStore.Open(dir.Path))
        {
            store.SetString("XP", "116");
            store.Save();
            // A good save goes first, so there is an older file that the refused one must leave
            // intact.
            Assert.True(store.Flush());
            // The text alone is as long as the limit, so the JSON around it takes the save over.
            store.SetString("Name", new string('a', PreferenceStore.MaxFileBytes));
            store.Save();
            Assert.False(store.Flush());
            Assert.Contains("more than 4 MB", store.LastSaveError);
        }
        // Reads through a fresh store, after the first has let go of the folder: the older value
        // is still there, so the refused save did not touch the file.
        Assert.Equal("116", new TempDirView(dir.Path).Stored("XP"));
    }

    [Fact]
    public async Task A_writer_with_no_thread_to_write_on_writes_on_the_caller_and_never_hangs()
    {
        using var dir = new TempDir();
        var path = SaveFile(dir);
        // The second argument is what the writer uses to start its thread; here it throws, as when
        // the system has no threads left. The writer then has to do the work on the calling
        // thread, or Flush would wait for a write that nobody does.
        var writer = new PreferenceWriter(path, _ => throw new OutOfMemoryException("no threads"));
        writer.Enqueue("{\"texts\": {\"XP\": \"9\"}}"u8.ToArray());
        // before, Flush waited for ever for a write that was never started
        Assert.True(await Task.Run(writer.Flush).WaitAsync(TimeSpan.FromSeconds(10)));
        Assert.Equal("{\"texts\": {\"XP\": \"9\"}}", File.ReadAllText(path));
    }

    public static TheoryData<string> Links() => ["a dangling link", "a looping link"];

    [Theory, MemberData(nameof(Links))]
    public void A_save_that_is_a_broken_link_is_set_aside_and_saving_goes_on(string what)
    {
        using var dir = new TempDir();
        var path = SaveFile(dir);
        // The first link points at a file that does not exist, the second at itself. A check that
        // follows links would take either for a missing save, so the link itself has to be
        // noticed.
        File.CreateSymbolicLink(path, what == "a dangling link" ? dir.File("nowhere") : path);
        TestLog.Expect(LogLevel.Warning, "it is not a regular file");
        using (var store = PreferenceStore.Open(dir.Path))
        {
            // Gives the store's own reason as the failure message, should saving be off.
            Assert.True(store.SavesToDisk, store.SavingOffReason);
            store.SetString("XP", "3");
        }
        Assert.Single(Asides(dir.Path));
        Assert.Equal("3", new TempDirView(dir.Path).Stored("XP"));
    }

    /// <summary>
    /// Opening a FIFO normally blocks until the other end is opened too. The calls therefore run on
    /// another thread with a ten-second limit, so a blocked open fails the test instead of hanging
    /// the run.
    /// </summary>
    [Fact]
    public async Task A_FIFO_swapped_in_after_the_look_is_refused_at_the_open_and_never_blocks()
    {
        using var dir = new TempDir();
        var fifo = dir.File("fifo");
        Process.Start("mkfifo", fifo)!.WaitForExit();
        // a timeout here is the open blocking on the FIFO
        Assert.IsType<NotRegularFileException>(await Task.Run(() => Record.Exception(() => SafeFile.ReadAtMost(fifo, 100))).WaitAsync(TimeSpan.FromSeconds(10)));
        // Opening for append is a separate way in and needs the same refusal.
        Assert.IsType<NotRegularFileException>(await Task.Run(() => Record.Exception(() => SafeFile.OpenAppend(fifo).Dispose())).WaitAsync(TimeSpan.FromSeconds(10)));
    }

    [Fact]
    public void Temporaries_of_every_atomically_written_file_are_removed()
    {
        using var dir = new TempDir();
        // Both names start with a dot and end in .tmp, the form of a temporary from an atomic
        // write, though the first belongs to another file than the preferences. The player's
        // notes.tmp has no leading dot and has to stay.
        var stale = new[] { ".remote-config.json.ab12cd34.x1y.tmp", ".prefs.json.qw3rty12.abc.tmp" }.Select(dir.File).ToArray();
        foreach (var s in stale) File.WriteAllText(s, "half");
        var kept = dir.File("notes.tmp");
        File.WriteAllText(kept, "the player's");
        // Opening the store is enough to clear them; nothing is set or saved here.
        PreferenceStore.Open(dir.Path).Dispose();
        Assert.All(stale, s => Assert.False(File.Exists(s)));
        Assert.True(File.Exists(kept));
    }

    [SmallDiskFact]
    public void A_damaged_save_on_a_full_disk_leaves_no_empty_copies_and_is_never_overwritten()
    {
        using var disk = new SmallDisk();
        var path = disk.File(PreferenceStore.FileName);
        // the lock file first: it is made at every start
        PreferenceStore.Open(disk.Path).Dispose();
        // XP stands before the broken part, so it can be read even though the file counts as
        // damaged.
        File.WriteAllText(path, "{\"texts\": {\"XP\": \"112\", oops}}");
        // Filled only now, when the lock file and the damaged save are in place, so the copy to
        // set aside is what finds no room.
        disk.Fill();
        TestLog.Expect(LogLevel.Warning, "nor kept aside");
        for (int launch = 0; launch < 3; launch++)
        {
            using var store = PreferenceStore.Open(disk.Path);
            Assert.Equal("112", store.GetString("XP"));
            // With no copy kept aside, a save would destroy the only original, so saving stays off
            // for the session while the readable entries can still be used.
            Assert.False(store.SavesToDisk);
        }
        // Each of the three launches tried to make a copy; a failed try must not leave an empty
        // file behind, or they would pile up.
        Assert.Empty(Asides(disk.Path));
        Assert.Equal("{\"texts\": {\"XP\": \"112\", oops}}", File.ReadAllText(path));
    }

    [SmallDiskFact]
    public void A_full_disk_is_said_once_and_the_save_lands_by_itself_once_there_is_room()
    {
        using var disk = new SmallDisk();
        TestLog.Expect(LogLevel.Error, "PreferenceStore > save failed");
        using var log = Log.Capture();
        using var store = PreferenceStore.Open(disk.Path);
        disk.Fill();
        // Twenty changes, each saved and flushed, give the disk twenty chances to fail; the log
        // may say it only once.
        for (int i = 0; i < 20; i++)
        {
            store.SetString("XP", i.ToString());
            store.Save();
            store.Flush();
        }
        Assert.True(store.LastSaveFailed);
        Assert.Equal(1, log.Count("save failed"));

        disk.Free();
        // Nothing calls Save after the space is freed, so the loop only waits for the store to
        // retry on its own, for up to 20 seconds.
        var deadline = Stopwatch.StartNew();
        while (store.LastSaveFailed && deadline.Elapsed < TimeSpan.FromSeconds(20)) Thread.Sleep(50);
        Assert.False(store.LastSaveFailed, "the failed save was not tried again");
        store.Flush();
        // The retry has to write the newest value, i = 19, not the one whose save failed first.
        Assert.Contains("\"XP\": \"19\"", File.ReadAllText(disk.File(PreferenceStore.FileName)));
        Assert.True(log.Contains("saving works again"));
    }
}

/// <summary>Reads a folder's saved entries without a TempDir around it.</summary>
file sealed class TempDirView(string path)
{
    /// <summary>
    /// Opens a store of its own for the read and closes it again, so the folder's other store
    /// should be disposed first. Returns null when the key is missing or holds an integer.
    /// </summary>
    public string? Stored(string key)
    {
        using var store = PreferenceStore.Open(path);
        return store.TryGetString(key, out var s) ? s : null;
    }
}
