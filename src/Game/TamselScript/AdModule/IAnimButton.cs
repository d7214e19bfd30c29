namespace TamselScript.AdModule;

/// <summary>
/// What the ad and rating buttons use of the framework's animated button (UIAnimButton): its one click
/// action (assigning replaces the previous one) and the interactable flag of its inner engine button.
/// </summary>
public interface IAnimButton
{
    Action? ClickAction { get; set; }
    bool Interactable { get; set; }
}
