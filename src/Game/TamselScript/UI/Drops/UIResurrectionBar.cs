using Engine.Objects;
using Engine.Serialization;
using TamselFramework;

namespace TamselScript.UI;

/// <summary>The drops overlay's side of a fallen member's resurrection bar.</summary>
public sealed class UIResurrectionBar : Behaviour, IDropItemWidget
{
    [Serialized] public FormResurrectionTrans? bar;

    public DropUIKind WidgetKind => DropUIKind.ResurrectionBar;
    public int EntityId => bar?.HeroUid ?? 0;

    public void StartResurrection(int uid) => bar?.StartCountdown(uid);

    public void SetState(int state) { }

    /// <summary>The bar stops and hides; the overlay keeps it for the next fall.</summary>
    public void HideWidget() => bar?.Hide();
}
