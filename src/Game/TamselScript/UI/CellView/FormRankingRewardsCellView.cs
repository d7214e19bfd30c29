using Engine.Objects;
using Engine.Serialization;
using Engine.UI;
using Main;
using TamselFramework;
using TamselScript.ItemModule;

namespace TamselScript.UI;

/// <summary>One rank band of the rewards panel: its label, the reward's items and a highlight for the player's band.</summary>
public class FormRankingRewardsCellView : RecyclingCellView
{
    [Serialized] public Label? txtLabel;
    [Serialized] public Transform? itemParent;
    [Serialized] public FormBagRowCellView? bagCellView;
    [Serialized] public SceneObject? highlight;

    private readonly List<DropItemStruct> _drops = new();

    /// <param name="rewardId">A mail_template row; 0 or an unknown row shows no items.</param>
    public void SetRewards(string label, int rewardId, bool isHighlight)
    {
        if (txtLabel is not null) txtLabel.Text = label;
        highlight?.SetActive(isHighlight);
        if (itemParent is null || bagCellView is null) return;
        bagCellView.SceneObject.SetActive(false);
        GameEntry.DestroyChildren(itemParent);
        _drops.Clear();
        if (rewardId != 0) DropHelper.ParseDropString(DataTableManager.Instance?.mail_template?.Get(rewardId)?.Rewards, _drops);
        foreach (var drop in _drops)
        {
            var slot = SceneObject.Instantiate(bagCellView, itemParent);
            slot.SceneObject.SetActive(true);
            slot.SetItem(new ItemDataObj(drop.DropItemId, drop.DropItemId, drop.DropItemNum, 0));
        }
    }
}
