using Engine.Objects;
using Engine.Rendering;
using R3;
using TamselFramework;

namespace TamselScript.WorldModule.SceneText;

/// <summary>
/// A text label in the world: its text comes from its getter by config id, 0.2 s after it is enabled and after
/// every change of language. A newer refresh replaces a pending one.
/// </summary>
public sealed class SceneItemTxt : Behaviour
{
    public const float RefreshDelay = 0.2f;

    public int ConfigID;
    public SceneTxtGetter? DataGetter;

    private TextRenderer? _text;
    private IDisposable? _pending;
    private IDisposable? _language;

    public string Text => _text?.Text ?? "";

    protected override void OnCreate()
    {
        _text = GetComponent<TextRenderer>();
        _language = GameEntry.CurrLanguage.Subscribe(_ => RefreshLater());
    }

    protected override void OnEnable()
    {
        if (ConfigID != 0) RefreshLater();
    }

    protected override void OnDisable()
    {
        _pending?.Dispose();
        _pending = null;
    }

    protected override void OnDestroy()
    {
        _pending?.Dispose();
        _language?.Dispose();
    }

    public void RefreshLater()
    {
        _pending?.Dispose();
        _pending = WorldDelay.After(RefreshDelay, Refresh);
    }

    public void Refresh()
    {
        if (_text is not null) _text.Text = DataGetter?.Invoke(ConfigID) ?? "";
        _pending?.Dispose();
        _pending = null;
    }

    public string? GetText(int configId) => DataGetter?.Invoke(configId);
}
