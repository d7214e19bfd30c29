using Engine.Objects;
using Engine.Serialization;
using Engine.UI;
using Main;
using TamselFramework;

namespace TamselScript.UI;

/// <summary>
/// A speech bubble over an entity: the text types out a letter at a time, stays <see cref="HoldSeconds"/>, then
/// "CommonEventDefine.PopupFinish" with the entity id takes it back.
/// </summary>
public sealed class UIPopupText : Behaviour, IDropItemWidget
{
    public const float LetterSeconds = 0.04f;
    public const float HoldSeconds = 2f;

    [Serialized] public Label? text;

    private string _full = "";
    private float _time = -1f;

    public int Entity { get; private set; }
    public DropUIKind WidgetKind => DropUIKind.PopupText;
    public int EntityId => Entity;
    public string Shown => text?.Text ?? "";

    public void ShowTyping(int entityId, string value)
    {
        Entity = entityId;
        _full = value;
        _time = 0f;
        SceneObject.SetActive(true);
        if (text is not null) text.Text = "";
    }

    protected override void OnUpdate()
    {
        if (_time < 0f) return;
        _time += Engine.Timing.Time.DeltaTime;
        var letters = Math.Min(_full.Length, (int)(_time / LetterSeconds));
        if (text is not null && text.Text.Length != letters) text.Text = _full[..letters];
        if (_time < _full.Length * LetterSeconds + HoldSeconds) return;
        _time = -1f;
        GameEntry.Event?.CommonEvent.Dispatch(CommonEventDefine.PopupFinish, Entity);
    }

    public void SetState(int state) { }

    public void HideWidget()
    {
        _time = -1f;
        SceneObject.SetActive(false);
    }
}
