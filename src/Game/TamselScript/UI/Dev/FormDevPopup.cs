using Engine.Serialization;
using Engine.UI;
using TamselFramework;

namespace TamselScript.UI;

/// <summary>A popup sample form of group 4 (drawn above every group-3 screen): a reward chest.</summary>
public class FormDevPopup : FormDevScreen
{
    [Serialized] public Button? btnClaim;

    public override void BindComponents()
    {
        base.BindComponents();
        btnClaim?.OnClick.AddListener(() =>
        {
            Close();
            UIExtension.ShowTips(TipsKind.ItemTips, 9040, FormDevHub.GoldItemId, 500);
        });
    }
}
