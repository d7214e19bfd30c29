namespace TamselScript.ServerModule;

public abstract partial class IClient
{
    private UIAdaptor? uiAdaptor;

    /// <summary>The client's UI adaptor, whose hooks a caller may set: waiting indicator, retry prompt.</summary>
    public UIAdaptor GetUIAdaptor() => uiAdaptor!;

    partial void BindUiAdaptor()
    {
        uiAdaptor = new UIAdaptor();
        Ui = new AdaptorUi(uiAdaptor);
    }

    private sealed class AdaptorUi(UIAdaptor adaptor) : IClientUi
    {
        public void ShowWaiting(bool show) => adaptor.ShowWaiting(show);
        public bool HasRetryHook => adaptor.retryHook is not null;
        public void ShowPrompt(string key, string text, Action<bool> onChoice) => adaptor.ShowPrompt(key, text, false, onChoice);
    }
}
