/*
 * Draws one training track from the values handed to Show, which holds no subscriptions, so the
 * caller must call it again when the level, the next step or the held items change. Bind sets what
 * the button does.
 */
using Engine.Objects;
using Engine.Serialization;
using Engine.UI;
using TamselFramework;
using TamselScript.Data;

namespace TamselScript.UI;

/// <summary>One track of the training camp: its level and, while a next step exists, that step and its button.</summary>
public class CampTrackView : Behaviour
{
    [Serialized] public Label? _level;
    [Serialized] public Label? _desc;
    [Serialized] public Label? _need;
    [Serialized] public PriceBtn? _price;
    [Serialized] public UIAnimButton? _button;
    [Serialized] public SceneObject? _next;

    public void Bind(Action upgrade) => _button?.SetClickAction(upgrade);

    public void Show(int level, Sys_TrainingCampEntity? next, bool ready)
    {
        if (_level is not null) _level.Text = FormTrainingCamp.Format(FormTrainingCamp.LevelFormatId, level);
        _next?.SetActive(next is not null);
        _button?.SceneObject.SetActive(next is not null);
        // Without a next step the description becomes the top-level text, and the early return
        // leaves the requirement and price at their last values.
        if (next is null)
        {
            if (_desc is not null) _desc.Text = UIExtension.GetString(FormTrainingCamp.TopTextId);
            return;
        }
        if (_desc is not null) _desc.Text = UIExtension.GetString(next.DescId);
        if (_need is not null) _need.Text = FormTrainingCamp.Format(FormTrainingCamp.NeedLevelId, next.RequireLevel);
        if (_price is not null)
        {
            _price.ItemIconID.Value = DataTableManager.Instance?.Sys_ItemId?.Get(next.CostPair.ItemId, log: false)?.IconId ?? 0;
            _price.NumPrice.Value = next.CostPair.Count;
            // Payable compares the held count with the cost: 40 held against 50 gives false.
            // Clickable is separate and follows the caller's ready flag.
            _price.Payable.Value = (GameEntry.Item?.GetItemCount(next.CostPair.ItemId) ?? 0) >= next.CostPair.Count;
            _price.Clickable.Value = ready;
        }
    }
}
