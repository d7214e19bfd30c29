using Engine.Serialization;
using Engine.UI;
using R3;
using TamselFramework;
using TamselScript.AnalyticsModule;
using TamselScript.ItemModule;
using TamselScript.Gem;

namespace TamselScript.UI;

/// <summary>
/// The popup of an item got for the first time: its slot, name and description. The close area works after
/// 2 s; the popup closes itself <see cref="audoDisappearTime"/> seconds after that. Its timed steps belong to
/// the item shown: a close or the next item cancels them, so they never act on a later popup.
/// </summary>
public sealed class FormFirstGet : UIFormBase
{
    public const float CloseLock = 2f;
    public const int EnchantKind = 300;

    [Serialized] public FormBagRowCellView? bagItem;
    [Serialized] public Label? title;
    [Serialized] public Label? Info;
    [Serialized] public OnButtonPressed? closeBtn;
    [Serialized] public float audoDisappearTime = 4f;

    private IDisposable? _unlock;
    private IDisposable? _autoClose;

    public ReactiveProperty<bool> IsShowing { get; } = new(false);
    public bool CloseEnabled { get; private set; }
    /// <summary>Schedules a timed step on the main thread (the UI's scheduler unless a test gives its own).</summary>
    public Func<float, Action, IDisposable> Schedule { get; set; } = static (s, a) => UIScheduler.Delay(s, a);

    public override void OnFirstFrame()
    {
        base.OnFirstFrame();
        closeBtn = SceneObject.GetComponentInChildren<OnButtonPressed>() ?? closeBtn;
        if (closeBtn is not null) closeBtn.OnBtnUp = _ => { if (CloseEnabled) CloseNow(); };
    }

    public void ShowItem(ItemDataObj item)
    {
        CancelSteps();
        IsShowing.Value = true;
        bagItem?.SetItem(item);
        var row = DataTableManager.Instance?.Sys_ItemId?.Get(item.ItemId, log: false);
        if (title is not null) title.Text = ItemTools.ItemName(row);
        if (Info is not null) Info.Text = ItemTools.ItemDescription(row);
        CloseEnabled = false;
        _unlock = Schedule(CloseLock, () =>
        {
            CloseEnabled = true;
            WorldModule.WorldManager.Current?.ScreenRewards.FlushFirstGet();
            _autoClose = Schedule(audoDisappearTime, CloseNow);
        });
        // The item is thrown from its slot to its entry in the bar once the popup may close.
        if (bagItem is not null)
        {
            var at = bagItem.Transform.Position;
            WorldModule.WorldManager.Current?.ScreenRewards.PrepareFirstGet(row, at.X, at.Y);
        }
        if (row is { Kind: EnchantKind } && GameEntry.Analytics is { } analytics)
        {
            analytics.SetParam(AnalyticsProperty.ENCHANT_ID, row.Id);
            analytics.SendEvent(AnalyticsEvent.EQUIP_ENCHANT_GET);
        }
    }

    public void CloseNow()
    {
        CancelSteps();
        Close();
        IsShowing.Value = false;
    }

    private void CancelSteps()
    {
        _unlock?.Dispose();
        _autoClose?.Dispose();
        _unlock = _autoClose = null;
    }
}
