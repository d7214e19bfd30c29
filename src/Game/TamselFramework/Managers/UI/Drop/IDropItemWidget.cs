namespace TamselFramework;

/// <summary>
/// The inner widget of a world-space element (a deliver button, a popup text, a resurrection bar, a building
/// title...): the HUD's widget components implement it so that <see cref="DropItem"/> can reach them by kind.
/// </summary>
public interface IDropItemWidget
{
    DropUIKind WidgetKind { get; }
    int EntityId { get; }
    void SetState(int state);
    /// <summary>Hides the widget in place (the resurrection bar and the popup text stay active).</summary>
    void HideWidget();
}
