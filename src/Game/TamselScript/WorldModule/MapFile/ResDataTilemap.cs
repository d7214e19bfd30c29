namespace TamselScript.WorldModule;

/// <summary>
/// The tile data of a map: its tiles and tile groups by key, which units a tile holds back until it is unlocked,
/// the tiles open from the start and the tiles that can never be unlocked.
/// </summary>
public sealed class ResDataTilemap
{
    public int ConfigID;
    /// <summary>Width of a tile across its flat sides, in world units.</summary>
    public float CellSize = 1f;
    public List<string> GameTileDatas = new();
    public List<MapTileGroup> TileGroupDatas = new();
    /// <summary>Unit uid → tile key.</summary>
    public List<(int Uid, string TileID)> UnitLinkTileDatas = new();
    public List<string> UnlockTileIdList = new();
    public List<string> ForbiddenTileIdList = new();
}
