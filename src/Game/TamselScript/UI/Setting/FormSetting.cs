using Engine.Objects;
using Engine.Serialization;
using Engine.UI;
using Main;
using R3;
using TamselFramework;

namespace TamselScript.UI;

/// <summary>
/// The settings screen: music, sound, vibration and damage-number switches kept as local settings, the account id
/// with a copy button, nick name and avatar, the app version, and the way to the language list, the rename and
/// avatar-frame panels, the players' group, account deletion and purchase restore.
/// </summary>
public class FormSetting : UIFormBase
{
    public const int DeleteQuestionText = 163;
    public const int DeleteDoneText = 164;
    public const int DeleteFailedText = 165;
    public const int CopiedTip = 154;
    public const int RestoreDoneTip = 30136;
    public const int RestoreFailedTip = 30137;
    public const int DefaultAvatarIcon = 2004;
    /// <summary>The language button says "Language" in every language (the name past the last language).</summary>
    public const Language LanguageButtonName = (Language)11;

    [Serialized] public UIToggle? musicToggle;
    [Serialized] public UIToggle? audioFxToggle;
    [Serialized] public UIToggle? vibrationToggle;
    [Serialized] public UIToggle? hurtShowToggle;
    [Serialized] public UIAnimButton? btnClose;
    [Serialized] public Label? language;
    [Serialized] public Label? titleUid;
    [Serialized] public Label? nickname;
    [Serialized] public UIAnimButton? btnLanguage;
    [Serialized] public UIAnimButton? btnCopyUid;
    [Serialized] public Label? txtVersion;
    [Serialized] public UIAnimButton? btnDiscord;
    [Serialized] public UIAnimButton? btnRate;
    [Serialized] public UIAnimButton? btnRename;
    [Serialized] public UIAnimButton? btnReframe;
    [Serialized] public SceneObject? panelReframe;
    [Serialized] public SceneObject? panelRename;
    [Serialized] public Image? avatar;
    [Serialized] public UIAnimButton? btnDeleteAccount;
    [Serialized] public UIAnimButton? btnRestorePurchase;

    /// <summary>The login and device services behind the screen.</summary>
    public static ISettingsAccount Account { get; set; } = new LocalSettingsAccount();

    /// <summary>The players' group invite link (a deployment setting).</summary>
    public static string GroupInviteUrl => SdkSettings.Current.GroupInviteUrl;

    private readonly List<IDisposable> _subscriptions = new();
    private readonly List<(UIToggle Toggle, Action<bool> Handler)> _toggleHandlers = new();

    // The switches, the id and the version are in the first frame drawn.
    protected override void OnFirstOpen()
    {
        base.OnFirstOpen();
        var account = Account;
        BindSwitch(musicToggle, SettingKey.MusicOpen, account);
        BindSwitch(audioFxToggle, SettingKey.AudioFxOpen, account);
        BindSwitch(vibrationToggle, SettingKey.VibrationOpen, account);
        BindSwitch(hurtShowToggle, SettingKey.HurtShowOpen, account);
        if (titleUid is not null) titleUid.Text = account.AccountId;
        btnClose?.SetClickAction(Close);
        ShowLanguageButton();
        btnLanguage?.SetClickAction(() => GameEntry.UI?.OpenFormOfType<FormLanguage>());
        btnCopyUid?.SetClickAction(() =>
        {
            Account.CopyToClipboard(titleUid?.Text ?? "");
            UIExtension.ShowFormattedTips(CopiedTip, "");
        });
        btnDiscord?.SetClickAction(() => Account.OpenUrl(GroupInviteUrl));
        if (txtVersion is not null) txtVersion.Text = "VER:" + account.Version + "." + account.VersionCode;
        btnReframe?.SetClickAction(() => panelReframe?.SetActive(true));
        btnRename?.SetClickAction(() => panelRename?.SetActive(true));
        btnDeleteAccount?.SetClickAction(() => FormCommonWindow.Show(DeleteQuestionText, DeleteAccount, null));
        btnRestorePurchase?.SetClickAction(() => Account.RestorePurchases(ok => UIExtension.ShowFormattedTips(ok ? RestoreDoneTip : RestoreFailedTip, "")));
        btnDeleteAccount?.SceneObject.SetActive(false);
        btnRestorePurchase?.SceneObject.SetActive(false);
        _subscriptions.Add(account.NickName.Subscribe(n =>
        {
            if (nickname is not null) nickname.Text = string.IsNullOrEmpty(n) ? Account.AccountId : n;
        }));
        _subscriptions.Add(account.Avatar.Subscribe(id => UIExtension.SetIcon(avatar, id == 0 ? DefaultAvatarIcon : id)));
    }

    // After every localisation of the fixed words, which would give the button the word of the language shown.
    public override void OnLocalized()
    {
        base.OnLocalized();
        ShowLanguageButton();
    }

    private void ShowLanguageButton()
    {
        if (language is not null) language.Text = LocalizationManager.GetLanguageDisplayName(LanguageButtonName);
    }

    private void BindSwitch(UIToggle? toggle, SettingKey key, ISettingsAccount account)
    {
        if (toggle is null) return;
        toggle.SetIsOnWithoutNotify(account.GetBool(key));
        Action<bool> handler = on => Account.SetInt(key, on ? 1 : 0);
        toggle.onValueChanged.AddListener(handler);
        _toggleHandlers.Add((toggle, handler));
    }

    /// <summary>After the player confirmed: once the server has deleted the account the only way on is to quit.</summary>
    private void DeleteAccount() => Account.DeleteAccount(ok =>
    {
        if (!ok)
        {
            UIExtension.ShowFormattedTips(DeleteFailedText, "");
            return;
        }
        // the question window is still closing in this frame; the quit window is the same pooled form
        StartRoutine(ShowQuitWindow());
    });

    private static System.Collections.IEnumerator ShowQuitWindow()
    {
        yield return null;
        FormCommonWindow.Show(DeleteDoneText, Engine.Platform.Application.Quit, null)?.HideCancel(true);
    }

    public override void OnHidden()
    {
        Account.SaveSettings();
        base.OnHidden();
    }

    public override void OnDestroyed()
    {
        foreach (var (toggle, handler) in _toggleHandlers) toggle.onValueChanged.RemoveListener(handler);
        _toggleHandlers.Clear();
        btnLanguage?.SetClickAction(null);
        foreach (var s in _subscriptions) s.Dispose();
        _subscriptions.Clear();
        base.OnDestroyed();
    }
}
