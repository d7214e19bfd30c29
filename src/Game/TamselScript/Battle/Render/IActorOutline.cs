namespace TamselScript.Battle;

/// <summary>A body that can be framed as the leader's focused target.</summary>
public interface IActorOutline
{
    void SetOutline(bool on);
}
