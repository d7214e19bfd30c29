using Engine.Objects;
using Engine.Serialization;
using Engine.UI;
using TamselFramework;

namespace TamselScript.UI;

/// <summary>A marker over an entity showing whether it can be interacted with (bright) or not (dim).</summary>
public sealed class BtnEntityClick : Behaviour, IDropItemWidget, IBtnEntityClick
{
    [Serialized] public Image? image;

    public int Id { get; set; }
    public bool Active { get; private set; }
    public DropUIKind WidgetKind => DropUIKind.BuildingNewNotice;
    public int EntityId => Id;

    public void Setup() { }
    public void Refresh() { }

    public void SetActive(bool canInteract)
    {
        Active = canInteract;
        if (image is not null) image.Color = canInteract ? new Engine.Rendering.Color(255, 255, 255) : new Engine.Rendering.Color(255, 255, 255, 110);
    }

    public void SetState(int state)
    {
        if (state == -1) Id = -1;
    }

    public void HideWidget() => SceneObject.SetActive(false);
}
