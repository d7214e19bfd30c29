namespace TamselScript.WorldModule.Field;

/// <summary>One restore amount per actor uid, shared by the healing fields, the safe places and the team's heal.</summary>
public interface IRestoreCentral
{
    void Unregister(int uid);
    void SetRestoreAmount(int uid, int amount);
    int GetRestoreAmount(int uid);
}
