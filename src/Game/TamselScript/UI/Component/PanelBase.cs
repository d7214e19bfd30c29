using Engine.Objects;
using Engine.Serialization;
using R3;
using TamselFramework;

namespace TamselScript.UI;

/// <summary>
/// A panel inside a form with fixed texts of its own: they are localized when the panel starts and again on every
/// change of language, for the panel's lifetime.
/// </summary>
public class PanelBase : Behaviour
{
    [Serialized] public List<I18NText> i18NTexts = new();

    private IDisposable? _language;

    protected override void OnStart()
    {
        UIFormBase.LocalizeTexts(i18NTexts);
        _language = GameEntry.CurrLanguage.Subscribe(_ => UIFormBase.LocalizeTexts(i18NTexts));
    }

    protected override void OnDestroy()
    {
        _language?.Dispose();
        _language = null;
    }
}
