namespace TamselScript.ServerModule;

/// <summary>Wraps one form (named text fields, sent url-encoded).</summary>
public class HTTPForm
{
    private readonly WebForm _form;

    public HTTPForm() => _form = new WebForm();

    public HTTPForm(WebForm form) => _form = form ?? throw new ArgumentNullException(nameof(form));

    public WebForm Form() => _form;
}
