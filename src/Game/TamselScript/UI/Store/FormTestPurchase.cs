using Engine.Serialization;
using Engine.UI;
using TamselFramework;
using TamselScript.Store;

namespace TamselScript.UI;

/// <summary>
/// The desktop build's "test purchase" dialog, standing where a store's payment sheet would: the product and its
/// price, confirm or cancel. Closed any other way, it counts as cancelled, so a purchase never stays open.
/// </summary>
public class FormTestPurchase : UIFormBase, IPurchaseDialog
{
    [Serialized] public Label? txtProduct;
    [Serialized] public UIAnimButton? btnConfirm;
    [Serialized] public UIAnimButton? btnCancel;

    public const int BodyText = 23138;

    private Action? _confirm;
    private Action? _cancel;

    public override void OnFirstFrame()
    {
        base.OnFirstFrame();
        btnConfirm?.SetClickAction(() => Answer(confirmed: true));
        btnCancel?.SetClickAction(() => Answer(confirmed: false));
    }

    public void Ask(string productId, string price, Action confirm, Action cancel)
    {
        // A question still open is cancelled first: one purchase at a time.
        _cancel?.Invoke();
        _confirm = confirm;
        _cancel = cancel;
        var row = DataTableManager.Instance?.Mall_ShopResources?.GetByProductId(productId);
        // A gift's name carries its discount tag, as its offer form shows it.
        var name = row is null ? productId : UIExtension.GetString(row.NameId).Replace("{0}", row.TagText, StringComparison.Ordinal);
        // A pack without a name of its own (the diamond packs) is named by what it gives.
        if (string.IsNullOrWhiteSpace(name) && row is not null) name = RewardName(row.Rewards);
        if (string.IsNullOrWhiteSpace(name)) name = productId;
        if (txtProduct is not null) txtProduct.Text = string.Format(System.Globalization.CultureInfo.InvariantCulture, UIExtension.GetString(BodyText), name, price);
    }

    /// <summary>"60 Diamond": the first reward's count and item name; "" when the text names none.</summary>
    public static string RewardName(string rewards)
    {
        var drops = new List<ItemModule.DropItemStruct>();
        ItemModule.DropHelper.ParseDropString(rewards, drops);
        foreach (var d in drops)
        {
            var item = DataTableManager.Instance?.Sys_ItemId?.Get(d.DropItemId, log: false) is { } row ? UIExtension.GetString(row.NameId) : "";
            if (item.Length > 0) return string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{d.DropItemNum} {item}");
        }
        return "";
    }

    public override void OnClose()
    {
        var cancel = _cancel;
        _confirm = null;
        _cancel = null;
        base.OnClose();
        cancel?.Invoke();
    }

    private void Answer(bool confirmed)
    {
        var action = confirmed ? _confirm : _cancel;
        _confirm = null;
        _cancel = null;
        Close();
        action?.Invoke();
    }
}
