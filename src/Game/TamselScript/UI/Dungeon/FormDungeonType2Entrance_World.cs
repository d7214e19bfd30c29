using Engine.Serialization;
using Engine.UI;
using TamselFramework;
using TamselScript.Data;
using TamselScript.DungeonService;
using TamselScript.WorldModule;

namespace TamselScript.UI;

/// <summary>The panel of a node-map portal in the world: one level's entrance cell. Entering closes it.</summary>
public class FormDungeonType2Entrance_World : UIFormBase
{
    [Serialized] public UIAnimButton? _closeBtn;
    [Serialized] public FormDungeonEntranceType1CellView? cellView;

    private bool _setUp;

    /// <summary>The level shown; none when the portal names no row.</summary>
    public Dungeon_Type2_EnterEntity? Row { get; private set; }

    public override void BindComponents()
    {
        base.BindComponents();
        SetUp();
    }

    private void SetUp()
    {
        if (_setUp) return;
        _setUp = true;
        _closeBtn?.SetClickAction(CloseAndResume);
    }

    public override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        SetUp();
        Row = userData is int id ? DataTableManager.Instance?.Dungeon_Type2_Enter?.Get(id) : null;
        if (cellView is null) return;
        // A portal naming no level shows nothing to enter.
        cellView.SceneObject.SetActive(Row is not null);
        if (Row is not { } row) return;
        cellView.Clickable = result =>
        {
            if (result != DungeonLevelGate.Entered) return;
            CloseAndResume();
            if (WorldManager.Current is { } world) world.CurrentDungeonEntryId = row.Id;
        };
        cellView.SetConfig(row);
    }

    private void CloseAndResume()
    {
        WorldManager.Current?.SetPauseAI(false);
        Close();
    }
}
