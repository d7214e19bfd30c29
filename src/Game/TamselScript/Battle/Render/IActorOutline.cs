namespace TamselScript.Battle;

/// <summary>A body that can be framed as the leader's focused target.</summary>
public interface IActorOutline
{
    void SetOutline(bool on);

    /// <summary>
    /// Counts the bodies a kept one has been (0 for one that never comes back): the frame put on a body that has since
    /// become another one's is not that one's to take off, nor proof that it is framed.
    /// </summary>
    int Generation => 0;
}
