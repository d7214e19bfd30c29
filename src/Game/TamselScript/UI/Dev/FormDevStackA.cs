using System.Globalization;
using Engine.Serialization;
using Engine.UI;
using TamselFramework;

namespace TamselScript.UI;

/// <summary>The first form of the back-stack pair: opening B hides it, closing B shows it again and runs its OnBack.</summary>
public class FormDevStackA : FormDevScreen
{
    [Serialized] public Button? btnOpenB;
    [Serialized] public Label? lblBacks;

    private int _backs;

    public override void BindComponents()
    {
        base.BindComponents();
        btnOpenB?.OnClick.AddListener(() =>
        {
            OnBack = () => { _backs++; ShowBacks(); };
            GameEntry.UI?.OpenFormOfType<FormDevStackB>();
        });
    }

    public override void OnLocalized()
    {
        base.OnLocalized();
        ShowBacks();
    }

    public override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        ShowBacks();
    }

    private void ShowBacks()
    {
        if (lblBacks is not null) lblBacks.Text = string.Format(CultureInfo.InvariantCulture, UIExtension.GetString(9038), _backs);
    }
}
