using Engine.Platform;
using Engine.Storage;

namespace Main;

/// <summary>The device's identity. On the desktop the id is a random one made on first use and kept in the preference store.</summary>
public static class DeviceUtil
{
    public const string DeviceIdKey = "DeviceUtil.DeviceId";

    public static string GetDeviceId()
    {
        var id = Prefs.GetString(DeviceIdKey);
        if (id.Length > 0) return id;
        id = Guid.NewGuid().ToString("N");
        Prefs.SetString(DeviceIdKey, id);
        Prefs.Save();
        return id;
    }

    public static string GetDeviceModel() => Application.DeviceModel;
}
