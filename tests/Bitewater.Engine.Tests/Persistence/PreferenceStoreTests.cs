/*
 * Checks that a preference store keeps unsaved changes when a save throws, so that a later
 * SaveIfChanged still writes them to disk.
 */
using Bitewater.Engine;

namespace Bitewater.Engine.Tests.Persistence;

public class PreferenceStoreTests
{
    [Fact]
    public void A_save_that_fails_keeps_the_changes_for_the_next_save()
    {
        var dir = Path.Combine(Path.GetTempPath(), "bitewater-prefs-" + Guid.NewGuid().ToString("N"));
        try
        {
            var store = PreferenceStore.Open(dir);
            store.SetInt("level", 3);
            // the folder went away and a file took its place: the folder can't be made again
            Directory.Delete(dir, true);
            File.WriteAllText(dir, "");
            Assert.ThrowsAny<IOException>(store.Save);

            File.Delete(dir);
            store.SaveIfChanged();

            // A second store opened on the same folder has to read the value from disk, so the 3
            // can't come from the first store's memory.
            Assert.Equal(3, PreferenceStore.Open(dir).GetInt("level"));
        }
        finally
        {
            if (File.Exists(dir)) File.Delete(dir);
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }
}
