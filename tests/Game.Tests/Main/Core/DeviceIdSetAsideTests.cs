/*
 * Checks how the device id is recovered from set-aside preference files: two copies with different
 * ids and write times are planted next to the store, plus a newer unreadable one, and the id must
 * come from the newest copy that holds one.
 */
using Engine.Storage;
using Game.Tests.Support;
using Main;

namespace Game.Tests.Main.Core;

/// <summary>With neither the store nor the id file holding the id, the newest set-aside file that holds one gives it back.</summary>
public sealed class DeviceIdSetAsideTests
{
    /// <summary>
    /// The suffixes swap places between the cases, so choosing by file name would fail one of them.
    /// </summary>
    [Theory]
    [InlineData("a", "b")]
    [InlineData("b", "a")]
    public void The_newest_set_aside_copy_gives_the_id_back(string olderSuffix, string newerSuffix)
    {
        using var host = new TestHost();
        const string older = "0123456789abcdef0123456789abcdef";
        const string newer = "fedcba9876543210fedcba9876543210";
        SetAside(host, olderSuffix, older, new DateTime(2026, 5, 1, 0, 0, 0, DateTimeKind.Utc));
        SetAside(host, newerSuffix, newer, new DateTime(2026, 6, 1, 0, 0, 0, DateTimeKind.Utc));
        // A newer copy that holds no id is passed over.
        var broken = Prefs.Store.FilePath + ".corrupt-c";
        File.WriteAllText(broken, "not a preference file");
        File.SetLastWriteTimeUtc(broken, new DateTime(2026, 7, 1, 0, 0, 0, DateTimeKind.Utc));
        // Opens the store anew, so values held in memory by the previous one cannot supply the id.
        Prefs.Use(new PreferenceStore(Prefs.Store.FilePath));
        var idFile = Path.Combine(host.DataDir, DeviceUtil.DeviceIdFileName);
        File.Delete(idFile);

        Assert.Equal(newer, DeviceUtil.GetDeviceId());
        // The recovered id must also be written back to the id file deleted above.
        Assert.Equal(newer, File.ReadAllText(idFile).Trim());
    }

    private static void SetAside(TestHost host, string suffix, string id, DateTime writtenUtc)
    {
        // A real store writes the file, so the copy has the format the recovery reads.
        var store = new PreferenceStore(Path.Combine(host.DataDir, "aside-" + suffix));
        store.SetString(DeviceUtil.DeviceIdKey, id);
        store.Save();
        var path = Prefs.Store.FilePath + ".corrupt-" + suffix;
        File.Move(store.FilePath, path);
        File.SetLastWriteTimeUtc(path, writtenUtc);
    }
}
