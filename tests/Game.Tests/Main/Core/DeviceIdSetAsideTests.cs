using Engine.Storage;
using Game.Tests.Support;
using Main;

namespace Game.Tests.Main.Core;

public sealed class DeviceIdSetAsideTests : IDisposable
{
    private readonly TestHost _host = new();

    public void Dispose() => _host.Dispose();

    private string SetAside(string suffix, string id, DateTime writtenUtc)
    {
        var store = new PreferenceStore(Path.Combine(_host.DataDir, "aside-" + suffix));
        store.SetString(DeviceUtil.DeviceIdKey, id);
        store.Save();
        var path = Prefs.Store.FilePath + ".corrupt-" + suffix;
        File.Move(store.FilePath, path);
        File.SetLastWriteTimeUtc(path, writtenUtc);
        return path;
    }

    /// <summary>With neither the store nor the id file holding the id, the newest set-aside file that holds one gives it back.</summary>
    [Theory]
    [InlineData("a", "b")]
    [InlineData("b", "a")]
    public void The_newest_set_aside_copy_gives_the_id_back(string olderSuffix, string newerSuffix)
    {
        const string older = "0123456789abcdef0123456789abcdef";
        const string newer = "fedcba9876543210fedcba9876543210";
        SetAside(olderSuffix, older, new DateTime(2026, 5, 1, 0, 0, 0, DateTimeKind.Utc));
        SetAside(newerSuffix, newer, new DateTime(2026, 6, 1, 0, 0, 0, DateTimeKind.Utc));
        File.WriteAllText(Prefs.Store.FilePath + ".corrupt-c", "not a preference file");
        File.SetLastWriteTimeUtc(Prefs.Store.FilePath + ".corrupt-c", new DateTime(2026, 7, 1, 0, 0, 0, DateTimeKind.Utc));
        Prefs.Use(new PreferenceStore(Prefs.Store.FilePath));
        File.Delete(Path.Combine(_host.DataDir, DeviceUtil.DeviceIdFileName));

        Assert.Equal(newer, DeviceUtil.GetDeviceId());
        Assert.Equal(newer, File.ReadAllText(Path.Combine(_host.DataDir, DeviceUtil.DeviceIdFileName)).Trim());
    }
}
