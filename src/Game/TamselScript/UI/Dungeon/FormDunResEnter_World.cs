/*
 * Drives a panel opened with a resource row id, passing that id to the view model and pausing the
 * world's AI until the panel closes. Opening runs the one-time set-up, then the load, then a
 * refresh; the time limit is written when the model reports itself loaded, the name and material
 * slots on each refresh. Enter hands the dungeon service to the model and acts on the result code
 * it returns. The model and its subscription live across reopenings and end when the form is
 * destroyed.
 */
using System.Globalization;
using Engine.Serialization;
using Engine.UI;
using R3;
using TamselFramework;
using TamselScript.WorldModule;

namespace TamselScript.UI;

/// <summary>The panel of a resource portal in the world: the dungeon's name, time limit and yields, and enter.</summary>
public class FormDunResEnter_World : UIFormBase
{
    public const int TextTime = 31103;

    [Serialized] public UIAnimButton? _closeBtn;
    [Serialized] public UIAnimButton? _enterBtn;
    [Serialized] public Label? _nameShow;
    [Serialized] public Label? _timerShow;
    [Serialized] public FormBagRowCellView[] _materialButtons = [];
    [Serialized] public Image? _iconFg;

    private readonly DungeonEntranceResWorldVM _model = new();
    private readonly CompositeDisposable _subscriptions = new();
    private bool _setUp;

    public DungeonEntranceResWorldVM Model => _model;

    private void SetUp()
    {
        // Runs on each opening but works once; without the guard every reopening would add another
        // Loaded subscription.
        if (_setUp) return;
        _setUp = true;
        _closeBtn?.SetClickAction(Close);
        _enterBtn?.SetClickAction(() => Enter());
        _model.Loaded.Where(static loaded => loaded).Subscribe(_ =>
        {
            if (_timerShow is not null)
                _timerShow.Text = _model.Row is { } row ? string.Format(CultureInfo.InvariantCulture, UIExtension.GetString(TextTime), row.TimeLimit) : "";
            Refresh();
        }).AddTo(_subscriptions);
    }

    public override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        SetUp();
        // User data that is not an int loads id 0. The lookup passes log: false and gives null
        // when the tables are missing.
        _model.Load(userData is int id ? id : 0, static id => DataTableManager.Instance?.Dungeon_TypeResources_Enter?.Get(id, log: false));
        Refresh();
        WorldManager.Current?.SetPauseAI(true);
    }

    private void Refresh()
    {
        var materials = _model.Materials.GetValueOrDefault(_model.RowId) ?? [];
        for (var i = 0; i < _materialButtons.Length; i++)
        {
            var slot = _materialButtons[i];
            // The bounds test comes first, so a slot past the list never indexes it: with 2
            // materials and 3 slots the third is hidden. An item without a row or a positive icon
            // id hides its slot too.
            var known = i < materials.Count && DataTableManager.Instance?.Sys_ItemId?.Get(materials[i], log: false) is { IconId: > 0 };
            slot.SceneObject.SetActive(known);
            if (known) slot.SetItem(new ItemModule.ItemDataObj(materials[i], -1, -1, 1));
        }
        if (_nameShow is not null) _nameShow.Text = _model.Row is { } row ? UIExtension.GetString(row.NameTextId) : "";
    }

    /// <summary>Enters the portal's resource run; the model's result code (a lacking cost says so).</summary>
    public int Enter()
    {
        if (GameEntry.Dungeon is not { } service) return DungeonEntranceResWorldVM.NotEntered;
        var result = _model.Enter(service);
        if (result == DungeonEntranceResWorldVM.Entered)
        {
            Close();
            // The row id is read after Close, which works because closing leaves the model loaded;
            // clearing the model in OnClose would break this.
            if (WorldManager.Current is { } world) world.CurrentDungeonEntryId = _model.RowId;
        }
        else if (result == DungeonEntranceResWorldVM.LacksCost) UIExtension.ShowTipsWithArg(DungeonService.DungeonLevelGate.TextNotEnough, "");
        return result;
    }

    /// <summary>However it closes, the world's creatures move again.</summary>
    public override void OnClose()
    {
        WorldManager.Current?.SetPauseAI(false);
        base.OnClose();
    }

    public override void OnDestroyed()
    {
        // Released here and not in OnClose, since SetUp will not subscribe again when the form
        // reopens.
        _subscriptions.Dispose();
        _model.Dispose();
        base.OnDestroyed();
    }
}
