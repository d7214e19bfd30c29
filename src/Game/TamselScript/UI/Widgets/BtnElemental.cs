using Engine.Objects;
using TamselFramework;

namespace TamselScript.UI;

/// <summary>The button that opens the element counter chart; it uses the animated button on its object.</summary>
public sealed class BtnElemental : Behaviour
{
    protected override void OnCreate() => GetComponent<UIAnimButton>()?.SetClickAction(OpenUI);

    public void OpenUI() => GameEntry.UI?.OpenFormOfType<FormElementalAntagonism>();
}
