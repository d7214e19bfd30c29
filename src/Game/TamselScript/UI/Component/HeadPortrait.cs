using System.Collections;
using Engine.Objects;
using Engine.Serialization;
using Engine.UI;

namespace TamselScript.UI;

/// <summary>One portrait of the avatar grid: its icon, a mark when it is the avatar, grey and not clickable when not owned.</summary>
public class HeadPortrait : RecyclingCellView
{
    [Serialized] public Image? icon;
    [Serialized] public Image? PickOn;
    [Serialized] public UIAnimButton? btn;

    private IHeadPortraitHandler? _handler;

    public int IconId { get; private set; }
    public PanelReframe.Portrait? Portrait { get; private set; }

    protected override void OnCreate() => btn?.SetClickAction(() => _handler?.Pick(IconId));

    public void Bind(PanelReframe.Portrait portrait, IHeadPortraitHandler handler)
    {
        Portrait = portrait ?? throw new ArgumentNullException(nameof(portrait));
        _handler = handler;
        IconId = portrait.IconId;
        UIExtension.SetIcon(icon, portrait.IconId);
        StartRoutine(InteractableNextFrame(portrait.Owned));
        UIExtension.SetGray(GetComponent<Image>(), !portrait.Owned);
        UIExtension.SetGray(icon, !portrait.Owned);
        RefreshCellView();
    }

    // the button's own start would set it back on this frame
    private IEnumerator InteractableNextFrame(bool owned)
    {
        yield return null;
        btn?.SetInteractable(owned);
    }

    public override void RefreshCellView() => PickOn?.SceneObject.SetActive(Portrait?.Selected == true);
}
