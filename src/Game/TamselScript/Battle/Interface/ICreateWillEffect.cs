namespace TamselScript.Battle;

/// <summary>The view of an actor that plays effects on its body.</summary>
public interface ICreateWillEffect
{
    /// <summary>
    /// Plays a Sys_Effect effect at its anchor, tagged with the actor that caused it; <paramref name="onComplete"/>
    /// runs when it ends, or at once when nothing can play.
    /// </summary>
    void OnPlayEffect(int effectId, int fromId, Action? onComplete);
}
