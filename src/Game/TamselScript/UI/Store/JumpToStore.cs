using Engine.Objects;
using Engine.Serialization;
using Engine.UI;
using TamselFramework;
using TamselScript.Data;

namespace TamselScript.UI;

/// <summary>
/// A button of another screen that opens the store on a tab and an entry: the store opens (or the open one is
/// used), the tab is chosen on the next frame and the entry brought into view on the one after, so the store's
/// own opening (on the resources tab) is done first.
/// </summary>
public class JumpToStore : Behaviour
{
    [Serialized] public StoreTab storeType;
    [Serialized] public StoreItemKind storeSubType;
    [Serialized] public int shopID;

    public void SetSubType(StoreItemKind kind) => storeSubType = kind;
    public void SetShopId(int id) => shopID = id;

    protected override void OnCreate()
    {
        base.OnCreate();
        GetComponent<Button>()?.OnClick.AddListener(Open);
    }

    public void Open()
    {
        var ui = GameEntry.UI;
        var open = ui?.GetForm<FormStore>(nameof(FormStore));
        var form = open is not null && open.IsActive() ? open : ui?.OpenFormOfType<FormStore>();
        if (form is null) return;
        MainThread.NextFrame(() =>
        {
            if (storeType != StoreTab.None) form.SelectTab(storeType);
            MainThread.NextFrame(() =>
            {
                if (storeSubType != StoreItemKind.None) form.JumpTo(storeSubType, shopID);
            });
        });
    }
}
