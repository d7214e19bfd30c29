using Engine.Objects;
using Engine.Physics2D;
using Engine.Serialization;
using TamselFramework;

namespace TamselScript.UI;

/// <summary>
/// A trigger area on the map that advances the guide when an object with one of the listed names walks in (the
/// names are exact, case-sensitive; a name listed twice advances twice).
/// </summary>
public class NextGuideTrigger : Behaviour, ITriggerHandler2D
{
    [Serialized] public List<string> triggerNames = new();

    /// <summary>Runs after each advance.</summary>
    public Action? TriggerEnter { get; set; }

    public void OnTriggerEnter2D(Collider2D other)
    {
        if (GuideManager.Instance is not { } guide) return;
        var name = other.SceneObject.Name;
        foreach (var listed in triggerNames)
        {
            if (!string.Equals(listed, name, StringComparison.Ordinal)) continue;
            guide.NextStep(guide.CurrentStage);
            TriggerEnter?.Invoke();
        }
    }
}
