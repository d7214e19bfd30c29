using Engine.Platform;
using Engine.Storage;
using R3;

namespace TamselScript.UI;

/// <summary>
/// The settings screen's services without a login: switches in the preference store (on unless turned off), no
/// account id, no heroes, the app's version, and profile changes, an account deletion and a purchase restore that
/// report failure (there is no server to keep them).
/// </summary>
[Main.StandIn]
public sealed class LocalSettingsAccount : ISettingsAccount
{
    private readonly ReactiveProperty<string> _nick = new("");
    private readonly ReactiveProperty<int> _avatar = new(0);

    private static string PrefName(SettingKey key) => "Setting_" + key;

    public bool GetBool(SettingKey key) => Prefs.GetInt(PrefName(key), 1) == 1;
    public void SetInt(SettingKey key, int value) => Prefs.SetInt(PrefName(key), value);
    public void SaveSettings() => Prefs.Save();

    public string AccountId => "";
    public string Version => Application.VersionName;
    public string VersionCode => Application.VersionCode.ToString(System.Globalization.CultureInfo.InvariantCulture);
    public ReadOnlyReactiveProperty<string> NickName => _nick;
    public ReadOnlyReactiveProperty<int> Avatar => _avatar;

    public bool OwnsHero(int heroKey) => false;
    public void UpdateAvatar(int iconId, Action? failed) => failed?.Invoke();
    public void UpdateNickName(string name, Action? done, Action? failed) => failed?.Invoke();

    public void DeleteAccount(Action<bool> done) => done(false);
    public void RestorePurchases(Action<bool> done) => done(false);
    public void CopyToClipboard(string text) => LastCopied = text;
    public void OpenUrl(string url) => LastUrl = url;

    public string? LastCopied { get; private set; }
    public string? LastUrl { get; private set; }
}
