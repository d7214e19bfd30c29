namespace TamselScript.DungeonService;

/// <summary>The node-map run's door panel as the run drives it.</summary>
public interface INodeMapDoorsView
{
    void HideDoorControls();

    void ShowDoors(IReadOnlyList<DungeonRoomType> doors, Action<DungeonRoomType> onDoor);

    void Close();
}
