using System.Text;
using Engine.Serialization;
using Engine.UI;
using TamselFramework;
using TamselScript.Data;
using TamselScript.ItemModule;

namespace TamselScript.UI;

/// <summary>
/// The result of a passed level: what the run collected (granted already when the run was finished, or when
/// this screen closes after a raid-ticket clear) and the way back to the map.
/// </summary>
public class FormDungeonExit : UIFormBase
{
    [Serialized] public Label? txtTitle;
    [Serialized] public Label? txtLoot;
    [Serialized] public UIAnimButton? btnExit;

    private Action? _closed;
    private bool _setUp;

    public string LootText => txtLoot?.Text ?? "";

    private void SetUp()
    {
        if (_setUp) return;
        _setUp = true;
        btnExit?.SetClickAction(OnExitClicked);
    }

    public override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        SetUp();
        var level = (userData as Dungeon_Type1_EnterEntity)?.Level ?? 0;
        if (txtTitle is not null) txtTitle.Text = UIExtension.GetString(DungeonTextIds.Passed) + (level > 0 ? "  " + string.Format(System.Globalization.CultureInfo.InvariantCulture, UIExtension.GetString(DungeonTextIds.LevelName), level) : "");
        if (txtLoot is not null) txtLoot.Text = Describe(GameEntry.Item?.RunCollectedItemList() ?? []);
    }

    /// <summary>The headline becomes a text id's words (a run that ran out of time).</summary>
    public void SetExitWords(int textId)
    {
        if (txtTitle is not null) txtTitle.Text = UIExtension.GetString(textId);
    }

    /// <summary>Runs once when the screen closes (the raid-ticket clear grants its loot then).</summary>
    public void SetClosed(Action? closed) => _closed = closed;

    private static string Describe(IReadOnlyList<ItemDataObj> items)
    {
        if (items.Count == 0) return UIExtension.GetString(DungeonTextIds.NoLoot);
        var text = new StringBuilder();
        foreach (var item in items)
        {
            var row = DataTableManager.Instance?.Sys_ItemId?.Get(item.ItemId, log: false);
            text.Append(row is null ? "#" + item.ItemId : UIExtension.GetString(row.NameId)).Append("  x").Append(item.Count).Append('\n');
        }
        return text.ToString().TrimEnd();
    }

    public void OnExitClicked()
    {
        var closed = _closed;
        _closed = null;
        Close();
        closed?.Invoke();
        // Back to the map when this closes a run (a raid-ticket clear has none).
        if (GameEntry.Dungeon?.CurrentRun is not null) GameEntry.Event?.DispatchNoParam(GameEventId.DungeonCloseAndBackToMain);
    }
}
