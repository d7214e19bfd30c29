using Engine.Objects;
using Engine.UI;

namespace TamselFramework;

/// <summary>A label whose text is a localization key: at start it shows the key's text when the lookup has one.</summary>
public sealed class TamselText : Behaviour
{
    private Label? _label;

    /// <summary>The label's text when the widget was made: the key it looks up.</summary>
    public string Key { get; private set; } = "";

    protected override void OnCreate()
    {
        _label = GetComponent<Label>();
        Key = _label?.Text ?? "";
    }

    protected override void OnStart()
    {
        if (_label is null || GameEntry.Localization is not { } localization || Key.Length == 0) return;
        var text = localization.GetString(Key);
        if (!string.IsNullOrWhiteSpace(text)) _label.Text = text;
    }
}
