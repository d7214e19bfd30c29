/*
 * Runs the door controls and the floor line of a node-map run. ShowDoors binds each button to a
 * room kind and leaves the panel closed; the next-door button then toggles it through SwitchPanel,
 * and a door press passes its kind to the callback given to ShowDoors. HideDoorControls puts the
 * button, its text and the panel away again. The run itself is only read, once per late update, to
 * keep the floor line current.
 */
using Engine.Objects;
using Engine.Serialization;
using Engine.UI;
using TamselFramework;
using TamselScript.DungeonService;

namespace TamselScript.UI;

/// <summary>The node-map run's door panel: a next-door button opens the doors, each labelled with the room behind it.</summary>
public class FormDungeonType2States : UIFormBase, INodeMapDoorsView
{
    [Serialized] public UIAnimButton? btnClickForNextDoor;
    [Serialized] public Label? textForNextDoor;
    [Serialized] public SceneObject? transSelectDoorPanel;
    [Serialized] public UIAnimButton[] btnListForDoors = [];
    [Serialized] public Label[] doorLabels = [];
    [Serialized] public Label? txtFloor;

    private bool _setUp;

    public bool PanelVisible => transSelectDoorPanel?.ActiveInHierarchy ?? false;

    /// <summary>The text id of a room kind's label on its door and in the floor line (0: none).</summary>
    public static int DoorTextId(DungeonRoomType type) => type switch
    {
        DungeonRoomType.Fight_Normal => 31290,
        DungeonRoomType.Fight_Middle => 31291,
        DungeonRoomType.Fight_Boss => 31292,
        DungeonRoomType.Rest_Normal => 31293,
        DungeonRoomType.Market_Normal => 31294,
        DungeonRoomType.Market_Middle => 31295,
        DungeonRoomType.Market_Legend => 31296,
        DungeonRoomType.ExitDungeon => 31297,
        _ => 0,
    };

    /// <summary>A room kind's label in the player's language ("" for a kind without one).</summary>
    public static string DoorLabel(DungeonRoomType type) => DoorTextId(type) is var id and not 0 ? UIExtension.GetString(id) : "";

    public override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        // The handler is attached on the first open only, and later opens reuse it.
        if (_setUp) return;
        _setUp = true;
        btnClickForNextDoor?.SetClickAction(() => SwitchPanel(0));
    }

    protected override void OnLateUpdate()
    {
        base.OnLateUpdate();
        // With no node-map run, or once its floor equals FinishedFloor, the line keeps the last
        // text written.
        if (txtFloor is null || GameEntry.Dungeon?.CurrentRun is not DungeonType2Factory run || run.Floor == DungeonType2Factory.FinishedFloor) return;
        // The line is written again only when something in it changed: a steady frame formats nothing.
        var title = UIExtension.GetString(31224);
        var shown = (title, run.Floor, run.FloorCount, run.RoomType);
        // The title is part of the compared tuple, so a changed title string also rewrites the
        // room label. The length check forces a write when the label is empty although the tuple
        // still matches.
        if (_floorShown == shown && txtFloor.Text is { Length: > 0 }) return;
        _floorShown = shown;
        txtFloor.Text = string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0} {1}/{2}   {3}", title, run.Floor, run.FloorCount, DoorLabel(run.RoomType));
    }

    private (string? Title, int Floor, int Count, DungeonRoomType Room) _floorShown;

    public void HideDoorControls()
    {
        btnClickForNextDoor?.SceneObject.SetActive(false);
        textForNextDoor?.SceneObject.SetActive(false);
        transSelectDoorPanel?.SetActive(false);
    }

    public void ShowDoors(IReadOnlyList<DungeonRoomType> doors, Action<DungeonRoomType> onDoor)
    {
        for (var i = 0; i < btnListForDoors.Length; i++)
        {
            var button = btnListForDoors[i];
            // With five buttons and three doors, buttons 3 and 4 lose their handler and are
            // hidden, so no callback from an earlier set of doors stays on them. Doors beyond the
            // last button are not shown.
            if (i >= doors.Count)
            {
                button.SetClickAction(null);
                button.SceneObject.SetActive(false);
                continue;
            }
            var kind = doors[i];
            button.SceneObject.SetActive(true);
            var text = DoorLabel(kind);
            if (i < doorLabels.Length && text.Length > 0) doorLabels[i].Text = text;
            // The kind is declared inside the loop, so each handler keeps its own door. A press
            // counts only while the panel is active in the hierarchy.
            button.SetClickAction(() => { if (PanelVisible) onDoor(kind); });
        }
        btnClickForNextDoor?.SceneObject.SetActive(true);
        textForNextDoor?.SceneObject.SetActive(true);
        // Starting closed makes the first toggle from the next-door button open the panel.
        transSelectDoorPanel?.SetActive(false);
    }

    /// <summary>2 shows the panel, 1 hides it, 0 toggles it.</summary>
    public void SwitchPanel(int mode)
    {
        if (transSelectDoorPanel is null) return;
        // Modes other than 1 and 2 toggle.
        var show = mode switch { 2 => true, 1 => false, _ => !transSelectDoorPanel.ActiveInHierarchy };
        transSelectDoorPanel.SetActive(show);
    }

    void INodeMapDoorsView.Close() => Close();
}
