/*
 * Paints one goods button from the values handed to its setters, each of which updates its own
 * parts and can be called without the others. Single parts are hidden by scaling them to zero and
 * the whole button by its canvas group's alpha, so the scene objects' active state is never
 * touched here. Icons arrive through the callbacks given to TryLoadIcon.
 */
using System.Globalization;
using System.Numerics;
using Engine.Objects;
using Engine.Serialization;
using Engine.UI;
using TamselFramework;

namespace TamselScript.UI;

/// <summary>One goods button of the dungeon store: what is sold, its price and how many purchases are left.</summary>
public sealed class FormPartStoreBtn : Behaviour
{
    public const string LimitFormat = "Time rest:{0}";

    [Serialized] public UIAnimButton? BtnClickForBuy;
    [Serialized] public Label? TxtItemCost;
    [Serialized] public Label? TxtItemSellNum;
    [Serialized] public Label? TxtItemName;
    [Serialized] public Label? TxtLimitDesc;
    [Serialized] public Image? IconMain;
    [Serialized] public Image? IconCost;
    [Serialized] public SceneObject? TransLimitBg;
    [Serialized] public CanvasGroup? canvasGroup;

    private static void Show(SceneObject? part, bool shown)
    {
        // Showing sets the scale to exactly one, so a different scale set on the part elsewhere is
        // lost.
        if (part is not null) part.Transform.LocalScale = shown ? Vector3.One : Vector3.Zero;
    }

    public void SetPurchasesLeft(int left)
    {
        // A negative count means no limit line; 0 still shows one, as "Time rest:0".
        if (left < 0) ShowLimit(false, -1);
        else ShowLimit(true, left);
    }

    public void ShowLimit(bool show, int left)
    {
        if (show && TxtLimitDesc is not null) TxtLimitDesc.Text = string.Format(CultureInfo.InvariantCulture, LimitFormat, left);
        Show(TransLimitBg, show);
        Show(TxtLimitDesc?.SceneObject, show);
    }

    public void SetSellItem(int iconId, int count)
    {
        // An icon id of 0 or less loads nothing and hides the image below, while a count under 1
        // hides only the number.
        if (iconId > 0 && IconMain is { } main) UIExtension.TryLoadIcon(iconId, s => main.OverrideSprite = s);
        if (TxtItemSellNum is not null) TxtItemSellNum.Text = count.ToString(CultureInfo.InvariantCulture);
        Show(TxtItemSellNum?.SceneObject, count >= 1);
        Show(IconMain?.SceneObject, iconId >= 1);
    }

    public void SetCost(bool show, int itemId, int count)
    {
        if (show && itemId > 0)
        {
            var row = DataTableManager.Instance?.Sys_ItemId?.Get(itemId);
            // The price icon comes from the cost item's table row; without a row the sprite stays
            // as it was, but the price is still written.
            if (row is not null && IconCost is { } cost) UIExtension.TryLoadIcon(row.IconId, s => cost.OverrideSprite = s);
            if (TxtItemCost is not null) TxtItemCost.Text = count.ToString(CultureInfo.InvariantCulture);
        }
        Show(TxtItemCost?.SceneObject, show);
        Show(IconCost?.SceneObject, show);
    }

    public void SetName(int stringId)
    {
        if (stringId > 0 && TxtItemName is not null) TxtItemName.Text = UIExtension.GetString(stringId);
        Show(TxtItemName?.SceneObject, stringId >= 1);
    }

    public void SetVisible(bool visible)
    {
        // Without a canvas group this does nothing and Visible stays true.
        if (canvasGroup is not null) canvasGroup.Alpha = visible ? 1f : 0f;
    }

    public bool Visible => canvasGroup is null || canvasGroup.Alpha > 0f;
}
