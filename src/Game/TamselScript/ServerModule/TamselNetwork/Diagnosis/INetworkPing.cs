namespace TamselScript.ServerModule;

/// <summary>One running ping of an address.</summary>
public interface INetworkPing
{
    bool isDone { get; }
    /// <summary>Round-trip milliseconds once done; -1 before, or when no answer came.</summary>
    int time { get; }
    void DestroyPing();
}
