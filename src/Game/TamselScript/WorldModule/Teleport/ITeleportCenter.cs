namespace TamselScript.WorldModule.Teleport;

/// <summary>What the portal doors ask of the teleport system.</summary>
public interface ITeleportCenter
{
    void StartUsePort(bool fromHome);
    void SetDoor(TeleportDoor? door, bool isHome);
    void AddFlyEndListener(int uid, Action<bool> handler);
    void AddLandEndListener(int uid, Action<bool> handler);
    void RemoveFlyEndListener(int uid);
    void RemoveLandEndListener(int uid);
}
