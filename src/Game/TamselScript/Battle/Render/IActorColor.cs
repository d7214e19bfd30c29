namespace TamselScript.Battle;

/// <summary>What the render forwards to an actor's colour component: flashes by display row, the outline and the reset.</summary>
public interface IActorColor
{
    void Init(CreateType kind, int templateId, bool colorVariant);
    void PlayColorEffect(int id);
    void SetOutline(bool on);
    void ResetColor();
}
