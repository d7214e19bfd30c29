using Engine.Objects;
using Engine.Serialization;
using Engine.UI;
using TamselScript.WorldModule;

namespace TamselScript.UI;

/// <summary>A screen's live picture of the dressed leader: the hero camera's texture while the view is up.</summary>
public sealed class HeroPortraitView : Behaviour
{
    [Serialized] public RawImage? view;

    protected override void OnEnable()
    {
        view ??= GetComponent<RawImage>();
        if (view is null || WorldManager.Current?.Camera is not { } cameras) return;
        var size = ((RectTransform)view.Transform).Rect;
        var texture = cameras.ShowHeroPortrait((int)MathF.Max(32, size.Width), (int)MathF.Max(32, size.Height));
        view.Texture = texture;
        view.Enabled = texture is not null;
    }

    protected override void OnDisable() => WorldManager.Current?.Camera.HideHeroPortrait();
}
