using R3;

namespace TamselScript.UI;

/// <summary>
/// What the settings screen needs of the login, the local settings, the store and the device. The login's own
/// services put their implementation in <see cref="FormSetting.Account"/>; until then a local one keeps the
/// switches in the preference store and has no account.
/// </summary>
public interface ISettingsAccount
{
    bool GetBool(SettingKey key);
    void SetInt(SettingKey key, int value);
    /// <summary>Writes the local settings to the device.</summary>
    void SaveSettings();

    string AccountId { get; }
    string Version { get; }
    string VersionCode { get; }
    ReadOnlyReactiveProperty<string> NickName { get; }
    ReadOnlyReactiveProperty<int> Avatar { get; }

    /// <summary>Asks the game server to delete the account; the callback gets true once it is done.</summary>
    void DeleteAccount(Action<bool> done);
    void RestorePurchases(Action<bool> done);
    void CopyToClipboard(string text);
    void OpenUrl(string url);
}
