namespace TamselScript.WorldModule;

/// <summary>The states of the map loader, by id.</summary>
public enum MapLoadState
{
    Empty = 0,
    PreLoad = 1,
    LoadScene = 2,
    LoadMap = 3,
    EnterMap = 4,
    EnterFinish = 5,
    UnloadMap = 6,
    UnloadFinish = 7,
}
