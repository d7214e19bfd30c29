using R3;

namespace TamselScript.UI;

/// <summary>
/// What the settings screen and its panels need of the login, the player's profile, the local settings, the store
/// and the device. <see cref="GameSettingsAccount"/> is the game's (the framework root puts it in
/// <see cref="FormSetting.Account"/>); <see cref="LocalSettingsAccount"/> stands in without a login.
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

    /// <summary>Whether the player owns the hero of a hero-collection key (the avatar portraits it unlocks).</summary>
    bool OwnsHero(int heroKey);

    /// <summary>Asks the server to take the avatar; <see cref="Avatar"/> changes once it has. <paramref name="failed"/>: it said no.</summary>
    void UpdateAvatar(int iconId, Action? failed);

    /// <summary>Asks the server to take the nick name; <paramref name="done"/> runs once <see cref="NickName"/> has it.</summary>
    void UpdateNickName(string name, Action? done, Action? failed);

    /// <summary>Asks the game server to delete the account; the callback gets true once it is done.</summary>
    void DeleteAccount(Action<bool> done);
    void RestorePurchases(Action<bool> done);
    void CopyToClipboard(string text);
    void OpenUrl(string url);
}
