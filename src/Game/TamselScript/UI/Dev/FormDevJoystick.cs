using System.Numerics;
using Engine.Serialization;
using Engine.UI;
using TamselFramework;

namespace TamselScript.UI;

/// <summary>
/// A stand-in for the HUD's joystick in developer scenes: drag the pad and the knob follows within its ring; the
/// knob's offset is the handle position the input hints read.
/// </summary>
public class FormDevJoystick : UIFormBase, IJoystickTouch, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    [Serialized] public RectTransform? pad;
    [Serialized] public RectTransform? knob;
    [Serialized] public float radius = 80f;

    public Vector2 JoystickLocalPosition { get; private set; }

    public void OnPointerDown(PointerEventData eventData) => MoveTo(eventData.Position);

    public void OnDrag(PointerEventData eventData) => MoveTo(eventData.Position);

    public void OnPointerUp(PointerEventData eventData) => SetHandle(Vector2.Zero);

    private void MoveTo(Vector2 screenPoint)
    {
        if (pad is null || !RectTransformUtility.ScreenPointToLocalPointInRectangle(pad, screenPoint, out var local)) return;
        SetHandle(local.Length() > radius ? Vector2.Normalize(local) * radius : local);
    }

    /// <summary>Puts the handle at an offset from the pad's centre (scenes and tests move it without a pointer).</summary>
    public void SetHandle(Vector2 offset)
    {
        JoystickLocalPosition = offset;
        if (knob is not null) knob.AnchoredPosition = offset;
    }
}
