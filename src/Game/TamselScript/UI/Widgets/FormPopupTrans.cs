using System.Collections;
using System.Numerics;
using System.Text;
using Engine.Input;
using Engine.Routines;
using Engine.Serialization;
using Engine.UI;
using Main;
using TamselFramework;
using TamselScript.ItemModule;

namespace TamselScript.UI;

/// <summary>
/// A text bubble with an arrow. Placed (<see cref="ShowAt"/>): the text shows at once beside a point, the bubble
/// opening right (+1), left (-1) or centred (0) and up or down, and the next touch that moves or lifts (0.2 s
/// after showing) closes it. Typed (<see cref="ShowTyping"/>): the text types out for a world entity, a rich-text
/// tag at a time, holds for one second per typed step (at most 10 s) and then reports "CommonEventDefine.PopupFinish".
/// </summary>
public class FormPopupTrans : UIFormBase
{
    public const float StepDelay = 0.06f;
    public const float CloseGuardSeconds = 0.2f;
    public const float MaxHoldSeconds = 10f;
    public const float TypedWidthPadding = 30f;

    [Serialized] public Image? imgDynamic;
    [Serialized] public Image? imgArrow;
    [Serialized] public Label? txtDynamic;
    [Serialized] public int IntHeightOffset = 40;
    [Serialized] public CanvasGroup? canvasGroup;

    private readonly StringBuilder _typed = new();
    private readonly WaitSeconds _step = new(StepDelay);
    private Routine? _typing;
    private string _text = "";
    private float _hold;
    private bool _inTag;
    private bool _colorTag;
    private int _colorCloses;
    private bool _visible;
    private float _shownTime;
    private bool _arrowPlaced;

    public int EntityId { get; private set; }
    public bool Visible => _visible;

    /// <summary>The hold of the last typed text, in seconds.</summary>
    public float HoldSeconds => _hold;

    public override void BindComponents()
    {
        // Placed inside another form's layout (the bag's tip) it is a part of that form's canvas, not a form of its own.
        if (GetComponent<Engine.UI.Canvas>() is null)
        {
            canvasGroup ??= GetComponent<CanvasGroup>();
            return;
        }
        base.BindComponents();
        canvasGroup ??= FormCanvasGroup;
    }

    /// <summary>Shows the text beside the point (x, y) in world units.</summary>
    public void ShowAt(string text, float x, float y, bool upward, int side)
    {
        SceneObject.SetActive(true);
        if (txtDynamic is null) return;
        txtDynamic.Text = text;
        var textRect = (RectTransform)txtDynamic.Transform;
        var textHeight = txtDynamic.PreferredHeight;
        textRect.SizeDelta = new Vector2(textRect.SizeDelta.X, textHeight);
        var panelWidth = 0f;
        if (imgDynamic?.Transform is RectTransform panel)
        {
            panel.SizeDelta = new Vector2(panel.SizeDelta.X, textHeight + IntHeightOffset);
            panel.LocalPosition = textRect.LocalPosition + new Vector3(0, IntHeightOffset / 2f, 0);
            panelWidth = panel.Size.X;
        }
        SetVisible(true);
        Transform.Position = new Vector3(x, y, 0);
        Transform.LocalPosition += new Vector3(panelWidth * side / 2f, upward ? textHeight / 2f : 0f, 0);
        if (imgArrow is not null)
        {
            var arrow = imgArrow.Transform.LocalPosition;
            var arrowY = _arrowPlaced ? arrow.Y : arrow.Y + IntHeightOffset / 2f;
            _arrowPlaced = true;
            imgArrow.Transform.LocalPosition = new Vector3(panelWidth * -side / 3f, arrowY, 0);
            // The arrow's sprite points right: it faces back toward the point it opened from.
            var scale = imgArrow.Transform.LocalScale;
            imgArrow.Transform.LocalScale = new Vector3(MathF.Abs(scale.X) * (side > 0 ? -1 : 1), scale.Y, scale.Z);
        }
    }

    /// <summary>Types the text out for a world entity; a running typing stops.</summary>
    public void ShowTyping(int entityId, string text)
    {
        SceneObject.SetActive(true);
        _typing?.Stop();
        EntityId = entityId;
        _text = text ?? "";
        _typed.Clear();
        _hold = _text.Length;
        _inTag = _colorTag = false;
        _colorCloses = 0;
        _typing = StartRoutine(TypeRoutine());
    }

    public void Hide()
    {
        EntityId = -1;
        _typing?.Stop();
        SceneObject.SetActive(false);
    }

    public void SetVisible(bool visible)
    {
        _visible = visible;
        _shownTime = Engine.Timing.Time.TimeSinceStart;
        if (canvasGroup is not null) canvasGroup.Alpha = visible ? 1f : 0f;
        else SceneObject.SetActive(visible);
    }

    protected override void OnLateUpdate()
    {
        if (!_visible) return;
        if (_shownTime > 0 && Engine.Timing.Time.TimeSinceStart - _shownTime < CloseGuardSeconds) return;
        var held = Input.GetMouseButton(MouseButton.Left);
        var moved = held && Input.MouseDelta != Vector2.Zero;
        if (moved || Input.GetMouseButtonUp(MouseButton.Left)) SetVisible(false);
    }

    private IEnumerator TypeRoutine()
    {
        yield return null;
        for (var i = 0; i < _text.Length; i++)
        {
            var c = _text[i];
            if (c == '<')
            {
                _inTag = true;
                if (i + 1 < _text.Length && _text[i + 1] == 'c') _colorTag = true;
            }
            if (_inTag && c == '>')
            {
                if (_colorTag)
                {
                    if (++_colorCloses == 2) _inTag = _colorTag = false;
                    if (!_inTag) _colorCloses = 0;
                }
                else _inTag = false;
            }
            _typed.Append(c);
            if (_inTag)
            {
                _hold -= 1;
                continue;
            }
            if (txtDynamic is not null) txtDynamic.Text = _typed.ToString();
            yield return _step;
            if (imgDynamic?.Transform is RectTransform panel && txtDynamic is not null)
                panel.SizeDelta = new Vector2(txtDynamic.PreferredWidth + TypedWidthPadding, panel.SizeDelta.Y);
        }
        _hold = MathF.Min(_hold, MaxHoldSeconds);
        yield return new WaitSeconds(_hold);
        ItemServices.Events()?.Dispatch(CommonEventDefine.PopupFinish, EntityId);
        EntityId = 0;
    }
}
