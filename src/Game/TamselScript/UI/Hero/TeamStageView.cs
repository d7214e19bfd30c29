using System.Numerics;
using Engine.Objects;
using Engine.Serialization;
using Engine.UI;
using TamselScript.WorldModule;

namespace TamselScript.UI;

/// <summary>
/// The team screen's window on the team display: shows the team camera's texture while the screen is up, and
/// hands a tap on it to the display as a point of its stage.
/// </summary>
public sealed class TeamStageView : Behaviour, IPointerClickHandler
{
    [Serialized] public RawImage? view;

    protected override void OnEnable()
    {
        view ??= GetComponent<RawImage>();
        if (view is null || WorldManager.Current?.Camera is not { } cameras) return;
        var size = ((RectTransform)view.Transform).Rect;
        var texture = cameras.ShowTeamStage((int)MathF.Max(64, size.Width), (int)MathF.Max(64, size.Height));
        view.Texture = texture;
        view.Enabled = texture is not null;
    }

    protected override void OnDisable() => WorldManager.Current?.Camera.HideTeamStage();

    public void OnPointerClick(PointerEventData eventData)
    {
        if (view is null || WorldManager.Current?.Camera is not { TeamDisplay: { } display } cameras) return;
        var rt = (RectTransform)view.Transform;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(rt, eventData.Position, out var local)) return;
        var r = rt.Rect;
        var uv = new Vector2((local.X - r.X) / MathF.Max(1, r.Width), (local.Y - r.Y) / MathF.Max(1, r.Height));
        display.Tap(cameras.TeamStagePoint(uv));
    }
}
