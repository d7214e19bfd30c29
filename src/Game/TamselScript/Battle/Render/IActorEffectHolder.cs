namespace TamselScript.Battle;

/// <summary>A body that keeps effects attached to its actor under a key (a buff's look while the buff lasts).</summary>
public interface IActorEffectHolder
{
    void PlayAttachedEffect(int effectId, int key);
    void StopAttachedEffect(int key);
}
