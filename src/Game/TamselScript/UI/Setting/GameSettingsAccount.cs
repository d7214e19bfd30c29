using System.Globalization;
using System.Text.Json.Nodes;
using Engine.Logging;
using Engine.Platform;
using R3;
using TamselFramework;
using TamselScript.Data;
using PrefKey = TamselFramework.LocalPrefsDataMgr.PrefKey;
using RetryPolicy = TamselScript.ServerModule.HttpNetworkSystem.RetryPolicy;

namespace TamselScript.UI;

/// <summary>
/// The settings screen's services in the game: the switches in the local settings, the signed-in account and its
/// profile from the login service, profile changes and the account deletion through the request hub. There is no
/// store, clipboard or browser on this platform yet: those are written to the log.
/// </summary>
public sealed class GameSettingsAccount : ISettingsAccount
{
    public const string GmToolsPath = "/usr/gmTools";
    public const string DeleteCommand = "del";

    private readonly NetDataManager _hub;
    private readonly Func<LocalPrefsDataMgr?> _settings;

    public GameSettingsAccount(NetDataManager hub, Func<LocalPrefsDataMgr?>? settings = null)
    {
        _hub = hub ?? throw new ArgumentNullException(nameof(hub));
        _settings = settings ?? (static () => GameEntry.Data?.Settings);
        Profile = new ProfileService(hub);
    }

    public ProfileService Profile { get; }

    public bool GetBool(SettingKey key) => _settings()?.GetBool((PrefKey)key) ?? true;

    public void SetInt(SettingKey key, int value) => _settings()?.SetIntNoParam((PrefKey)key, value == 1, null);

    public void SaveSettings() => _settings()?.Save();

    public string AccountId => _hub.Login.AccountId ?? "";
    public string Version => _hub.Login.GetVersion();
    public string VersionCode => _hub.Login.GetVersionCode().ToString(CultureInfo.InvariantCulture);
    public ReadOnlyReactiveProperty<string> NickName => _hub.Login.NickName;
    public ReadOnlyReactiveProperty<int> Avatar => _hub.Login.Avatar;

    public bool OwnsHero(int heroKey) => Profile.OwnsHero(heroKey);

    public void UpdateAvatar(int iconId, Action? failed) => Profile.UpdateAvatar(iconId, failed);

    public void UpdateNickName(string name, Action? done, Action? failed) => Profile.UpdateNickName(name, done, failed);

    /// <summary>
    /// {"cmd": "del"} to the tools path. The server deletes the account its uid and token belong to, never another;
    /// only the final answer reaches the callback (resends are automatic).
    /// </summary>
    public void DeleteAccount(Action<bool> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        _hub.Post(GmToolsPath, new JsonObject { ["cmd"] = DeleteCommand },
            (_, _, _) =>
            {
                EngineLog.Info("The account was deleted on the server.");
                done(true);
            },
            (_, _, _) => done(false),
            requiresLogin: true, RetryPolicy.AutoRetry);
    }

    public void RestorePurchases(Action<bool> done)
    {
        EngineLog.Info("Restore purchases: there is no store on this platform.");
        done(false);
    }

    public void CopyToClipboard(string text) => Application.CopyToClipboard(text);

    public void OpenUrl(string url) => Application.OpenURL(url);
}
