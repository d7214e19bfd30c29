using Engine.Objects;

namespace TamselScript.WorldModule;

/// <summary>One tile of a map: its key ("x_y"), its group (0: a tile of its own, below 0: no panel), its cell and its own costs.</summary>
public sealed class GameTileData
{
    public string ID = "";
    public int GroupID;
    public Vector3Int pos;
    public List<ConsumeData> ConsumeDatas = new();

    public override string ToString() => "ID >>" + ID + ", GroupID >>" + GroupID;
}
