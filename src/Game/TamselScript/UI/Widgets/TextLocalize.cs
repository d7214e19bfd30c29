using Engine.Objects;
using Engine.UI;
using R3;

namespace TamselScript.UI;

/// <summary>
/// Shows the localized text of a string id on its own label. Owners write <see cref="StringID"/>; writing the same
/// id again with a forced notification (<c>StringID.OnNext(id)</c>) localizes again after a language change.
/// An id of 0 or below leaves the label's text as it was.
/// </summary>
public sealed class TextLocalize : Behaviour
{
    private Label? _text;
    private IDisposable? _subscription;

    public ReactiveProperty<int> StringID { get; } = new(0);

    public Label? Text => _text;

    protected override void OnCreate()
    {
        _text = GetComponent<Label>();
        _subscription = StringID.Where(static id => id > 0).Subscribe(id =>
        {
            if (_text is not null) _text.Text = UIExtension.GetString(id);
        });
    }

    protected override void OnDestroy()
    {
        _subscription?.Dispose();
        _subscription = null;
    }
}
