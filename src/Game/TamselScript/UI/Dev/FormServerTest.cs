using Engine.Serialization;
using Engine.UI;
using TamselFramework;
using TamselScript.AnalyticsModule;

namespace TamselScript.UI;

/// <summary>Developer form: prints what the login system reports for a sign-in and a sign-out.</summary>
public class FormServerTest : UIFormBase
{
    [Serialized] public Label? _textResultPrint;

    public override void OnFirstFrame()
    {
        base.OnFirstFrame();
        var login = LoginSystem.Instance;
        login.LoginResultCallback += info => SetText($"LoginAPI result->msg:{info.Msg} code:{info.Code}");
        login.LogOutResultCallback += ok => SetText($"LoginAPI logout result-> {(ok ? "True" : "False")}");
    }

    /// <summary>For a button of the form; nothing is bound to it yet.</summary>
    public void TestFunc(string paramSplit) { }

    private void SetText(string text)
    {
        if (_textResultPrint is not null) _textResultPrint.Text = text;
    }
}
