using System.Globalization;
using Engine.Serialization;
using Engine.UI;
using TamselFramework;

namespace TamselScript.UI;

/// <summary>
/// Base of the hub's sample forms: a close button and a line telling the form's group, its sort order and how it was
/// opened (the user data is the Sys_StringId id of "by class name", "by form name", ...).
/// </summary>
public class FormDevScreen : UIFormBase
{
    [Serialized] public Button? btnClose;
    [Serialized] public Label? lblInfo;

    private int _openedBy;

    public override void BindComponents()
    {
        base.BindComponents();
        btnClose?.OnClick.AddListener(Close);
    }

    public override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        _openedBy = userData is int id ? id : 0;
        ShowInfo();
    }

    public override void OnLocalized() => ShowInfo();

    private string? _shownFormat;
    private int _shownOrder;
    private int _shownOpenedBy;

    private void ShowInfo()
    {
        if (lblInfo is null || FormRow is null) return;
        // A form opened again at the same place in its group shows the same line: it is not built again.
        var format = UIExtension.GetString(9031);
        var order = FormCanvas?.SortingOrder ?? 0;
        if (ReferenceEquals(format, _shownFormat) && order == _shownOrder && _openedBy == _shownOpenedBy && _openedBy == 0) return;
        _shownFormat = format;
        _shownOrder = order;
        _shownOpenedBy = _openedBy;
        var line = string.Format(CultureInfo.InvariantCulture, format, FormRow.UIGroupId, order);
        if (_openedBy > 0) line += "\n" + string.Format(CultureInfo.InvariantCulture, UIExtension.GetString(9034), UIExtension.GetString(_openedBy));
        lblInfo.Text = line;
    }
}
