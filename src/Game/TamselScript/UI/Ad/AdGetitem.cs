/*
 * Asks AdServices.Exchange for the offer's record and combines it with the Ad_GetItem row into
 * State, which the labels, the countdown and the click read. The button starts hidden, and
 * enabling it requests the record; the answer comes in a callback that fills the labels before
 * showing the button. OnUpdate then counts down from State.Deadline until the cooldown ends.
 */
using System.Globalization;
using Engine.Serialization;
using Engine.UI;
using R3;
using TamselFramework;
using TamselScript.AdModule;

namespace TamselScript.UI;

/// <summary>
/// A rewarded-ad reward button: the offer's first reward with its count, the ads left today and the cooldown after a
/// watch (server clock). It reloads when an ad of its offer was counted; a click opens the offer, or says none are left.
/// </summary>
public class AdGetitem : Engine.Objects.Behaviour
{
    public const int NoneLeftTip = 30105;

    [Serialized] public int configID;
    [Serialized] public UIAnimButton? button;
    [Serialized] public CanvasGroup? canvasGroup;
    [Serialized] public Image? icon;
    [Serialized] public Label? titleRewardCount;
    [Serialized] public Label? titleReward;
    [Serialized] public Label? titleTimeLeft;
    [Serialized] public int StringID_TimeLeft = 24441;

    private IDisposable? _shown;
    /// <summary>
    /// The last remainder handled, so the label is rewritten only when the second changes. Load
    /// resets it to long.MinValue, which matches no real remainder and forces the next update to
    /// draw.
    /// </summary>
    private long _shownSecond = long.MinValue;
    private bool _loaded;

    public AdOfferState State { get; private set; } = new(0, 0, false, false, 0);

    protected override void OnCreate()
    {
        button?.SetClickAction(OpenOffer);
        // The test against 0 keeps a button without a configID from reacting to an id of 0.
        if (AdServices.Exchange is AdEntry entry) _shown = entry.LastShownId.Where(id => id != 0 && id == configID).Subscribe(_ => Load());
        SetVisible(false);
    }

    protected override void OnEnable() => Load();

    private void SetVisible(bool on)
    {
        if (canvasGroup is null) return;
        canvasGroup.Alpha = on ? 1 : 0;
        canvasGroup.Interactable = on;
        canvasGroup.BlocksRaycasts = on;
    }

    public void Load()
    {
        if (configID == 0) return;
        // Kept in a local so the callback looks up the row of the offer that was asked for, even
        // if configID changes meanwhile.
        var id = configID;
        AdServices.Exchange.GetExchangeItem(id, record =>
        {
            // A record that never arrives leaves the button hidden.
            if (record is null || !IsAlive(this)) return;
            var row = GameEntry.DataTable?.Ad_GetItem?.Get(id, log: false);
            State = AdOfferState.Of(record, row?.LimitTimes ?? 0, row?.CoolDown ?? 0, AdEntry.ServerNow());
            // Without a row or rewards this is the default entry, so the button still appears,
            // with icon 0 and "+0".
            var first = row?.RewardList is { Count: > 0 } list ? list[0] : default;
            UIExtension.SetIcon(icon, GameEntry.DataTable?.Sys_ItemId?.Get(first.DropItemId, log: false)?.IconId ?? 0);
            if (titleRewardCount is not null) titleRewardCount.Text = "+" + first.DropItemNum.ToString(CultureInfo.InvariantCulture);
            if (titleReward is not null) titleReward.Text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", State.Left, State.Limit);
            titleTimeLeft?.SceneObject.SetActive(State.Cooling);
            _loaded = true;
            _shownSecond = long.MinValue;
            SetVisible(true);
        });
    }

    protected override void OnUpdate()
    {
        if (!_loaded || !State.Cooling) return;
        var remaining = State.Deadline - AdEntry.ServerNow();
        if (remaining == _shownSecond) return;
        _shownSecond = remaining;
        // Ends the cooldown locally, without asking for the record again; with Cooling false,
        // later updates return at the first check.
        if (remaining <= 0)
        {
            State = State with { Cooling = false };
            titleTimeLeft?.SceneObject.SetActive(false);
            return;
        }
        // Minutes are unpadded and seconds take two digits: 125 seconds left gives 125 / 60 % 60 =
        // 2 and 125 % 60 = "05".
        if (titleTimeLeft is not null)
            titleTimeLeft.Text = string.Format(CultureInfo.InvariantCulture, UIExtension.GetString(StringID_TimeLeft), remaining / 60 % 60, (remaining % 60).ToString("D2", CultureInfo.InvariantCulture));
    }

    public void OpenOffer()
    {
        if (!State.Available)
        {
            UIExtension.ShowFormattedTips(NoneLeftTip, "");
            return;
        }
        AdServices.Exchange.ShowOfferForm(configID);
    }

    protected override void OnDestroy() => _shown?.Dispose();
}
