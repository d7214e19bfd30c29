/*
 * Draws one step of a fund in a reusable list row. SetInfo stores the step and Refresh redraws the
 * whole row from it, so RefreshCellView can repeat the drawing at any time. Fill rebuilds one
 * reward track by cloning the template for the parsed drops. The tracks share _drops as a scratch
 * list and are therefore filled one after another.
 */
using Engine.Objects;
using Engine.Serialization;
using Engine.UI;
using TamselFramework;
using TamselScript.Data;
using TamselScript.ItemModule;

namespace TamselScript.UI;

/// <summary>One fund step: its goal, the rewards of its free, advance and (when present) supreme tracks, and the progress line.</summary>
public class CellViewFund : RecyclingCellView
{
    /// <summary>
    /// Fill skips drops of this type and still shows the others of the same track.
    /// </summary>
    public const int HiddenDropType = 200;

    [Serialized] public Label? txtLevel;
    [Serialized] public Transform? parentRewardFree;
    [Serialized] public Transform? parentRewardAdvance;
    [Serialized] public Transform? parentRewardSupreme;
    [Serialized] public Image? levelLine;
    [Serialized] public Image? imgLevelType;
    [Serialized] public SceneObject? bottomLine;
    [Serialized] public SceneObject? cover;
    [Serialized] public FundRewardItem? templateItem;

    private readonly List<DropItemStruct> _drops = new();

    public FundInfos? Info { get; private set; }

    public int FundType { get; set; }

    public void SetInfo(FundInfos info)
    {
        Info = info;
        Refresh();
    }

    public override void RefreshCellView() => Refresh();

    public void Refresh()
    {
        if (Info is not { } info) return;
        if (txtLevel is not null) txtLevel.Text = info.Goal.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var row = GameEntry.DataTable?.Mall_Fund?.Get(info.Id, log: false);
        Fill(parentRewardFree, row?.FreeReward, info, FundTier.FREE);
        Fill(parentRewardAdvance, row?.AdvancedReward, info, FundTier.ADVANCE);
        if (parentRewardSupreme is not null) Fill(parentRewardSupreme, row?.SupremeReward, info, FundTier.SUPREME);

        var progress = info.Progress();
        var reached = info.FreeState != FundRewardState.LockedByLevel;
        // With goal 10 reached, progress 10 fills half the line and shows the bottom line;
        // progress 11 fills the line and hides the bottom line. A step locked by level has an
        // empty line.
        var beyond = reached && progress >= info.Goal + 1;
        if (levelLine is not null) levelLine.FillAmount = beyond ? 1f : reached ? 0.5f : 0f;
        cover?.SetActive(info.Goal > progress);
        bottomLine?.SetActive(reached && !beyond);
    }

    private void Fill(Transform? parent, string? drops, FundInfos info, FundTier tier)
    {
        if (parent is null || templateItem is null) return;
        // The row may have shown another step before; without this its items would stay beside the
        // new ones.
        GameEntry.DestroyChildren(parent);
        _drops.Clear();
        DropHelper.ParseDropString(drops, _drops);
        foreach (var drop in _drops)
        {
            if (drop.DropType == HiddenDropType) continue;
            var item = SceneObject.Instantiate(templateItem, parent);
            item.SceneObject.SetActive(true);
            item.SetReward(drop.DropItemId, 0, drop.DropItemNum);
            item.SetState(info.StateOf(tier));
            item.SetSlot(info.Id, tier);
            item.ClickCallback = info.OnClick;
        }
    }
}
