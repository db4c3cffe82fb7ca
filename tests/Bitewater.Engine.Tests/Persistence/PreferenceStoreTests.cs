using System.Diagnostics;
using System.Text;
using Bitewater.Engine;

namespace Bitewater.Engine.Tests.Persistence;

public class PreferenceStoreTests
{
    static string SaveFile(TempDir dir) => dir.File(PreferenceStore.FileName);
    static string[] Asides(TempDir dir) => Directory.GetFileSystemEntries(dir.Path, PreferenceStore.FileName + ".damaged-*");

    static Dictionary<string, string> Entries(PreferenceStore store)
    {
        var all = new Dictionary<string, string>();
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
            store.SetString("Name", "a \"quoted\" text\n");
            store.Save();
        }
        using var again = PreferenceStore.Open(dir.Path);
        Assert.Equal(150, again.GetInt("PrefKeys.VideoBonus", 100));
        Assert.Equal("12", again.GetString("XP"));
        Assert.Equal("a \"quoted\" text\n", again.GetString("Name"));
        Assert.Equal(7, again.GetInt("XP", 7)); // a text entry is not an integer entry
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
            Assert.True(store.Flush());
            Assert.Equal([PreferenceStore.LockFileName, PreferenceStore.FileName], Directory.GetFiles(dir.Path).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        }
        Assert.Equal("200", dir.Stored("XP"));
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
        store.SaveIfChanged();
        Assert.True(store.Flush());
        store.Dispose();
        using var again = PreferenceStore.Open(dir.Path);
        Assert.Equal(3, again.GetInt("level"));
    }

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
        Assert.Equal(kept.Length, again.Keys.Count());
    }

    [Fact]
    public void No_damage_to_a_save_makes_loading_throw()
    {
        // every kind of damage must end in kept entries and a warning, never in an exception out of the load
        byte[] good = [0xEF, 0xBB, 0xBF, .. """{"version": 1, "ints": {"PrefKeys.VideoBonus": 150, "Map1": 3}, "texts": {"XP": "40", "Name": "a \"b\" \u00e9"}}"""u8];
        byte[] nasty = [0x00, 0x22, 0x5C, 0x7B, 0x7D, 0x5B, 0x3A, 0x2C, 0x80, 0xBF, 0xC3, 0xED, 0xF0, 0xFF, 0x2D, 0x31, 0x2E, 0x65];
        var random = new Random(15);
        for (int i = 0; i < 20_000; i++)
        {
            var bytes = new List<byte>(good);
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
                if (bytes.Count == 0) break;
            }
            var ints = new Dictionary<string, int>();
            var texts = new Dictionary<string, string>();
            var input = bytes.ToArray();
            var e = Record.Exception(() => PreferenceFile.Read(input, ints, texts));
            Assert.True(e is null, $"{e?.GetType().Name} on {Convert.ToHexString(input)}: {e?.Message}");
        }
    }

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
            case "a link to /dev/zero": File.CreateSymbolicLink(path, "/dev/zero"); break;
            case "a folder": Directory.CreateDirectory(path); break;
            default: File.WriteAllBytes(path, new byte[PreferenceStore.MaxFileBytes + 1]); break;
        }
        TestLog.Expect(LogLevel.Warning, what == "too large" ? "it is larger than 4 MB" : "it is not a regular file");

        using (var store = PreferenceStore.Open(dir.Path))
        {
            Assert.Empty(store.Keys);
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
        first.Flush();

        using (var second = PreferenceStore.Open(dir.Path))
        {
            Assert.True(second.FolderInUse);
            Assert.False(second.SavesToDisk);
            Assert.Equal("7", second.GetString("XP"));
            second.SetString("XP", "0");
            second.Save();
        }
        first.Dispose();
        Assert.Equal("7", dir.Stored("XP"));
    }

    [Fact]
    public void A_folder_that_takes_no_lock_file_is_not_mistaken_for_a_second_copy()
    {
        // /proc/self exists but no file can be made in it
        TestLog.Expect(LogLevel.Warning, "/proc/self can't be written");
        using var store = PreferenceStore.Open("/proc/self");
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
