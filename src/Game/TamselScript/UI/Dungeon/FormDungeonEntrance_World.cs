/*
 * Shows one dungeon row of a world portal and lets the player change level or difficulty and
 * enter. OnOpen hands the row id to the model, and Refresh copies the model's row, materials and
 * cost into the widgets, again whenever the model reports Loaded. The lock cover follows the
 * model's IsLocked stream instead of Refresh. Creature AI is paused from OnOpen until OnClose,
 * while the subscriptions last until OnDestroyed.
 */
using System.Globalization;
using Engine.Rendering;
using Engine.Serialization;
using Engine.UI;
using R3;
using TamselFramework;
using TamselScript.Data;
using TamselScript.DungeonService;
using TamselScript.WorldModule;

namespace TamselScript.UI;

/// <summary>The panel of a dungeon portal in the world: one dungeon row's name, materials and enter cost, a lock cover, and enter.</summary>
public class FormDungeonEntrance_World : UIFormBase
{
    public const int TextLocked = 103, TextLacksCost = 104;
    private static readonly Color ToggleText = new(178, 127, 102), ToggleBack = new(38, 30, 26), ChosenBack = new(46, 125, 72);

    [Serialized] public UIAnimButton? _closeBtn;
    [Serialized] public UIAnimButton? _enterBtn;
    [Serialized] public Label? _nameShow;
    [Serialized] public Label? _lvShow;
    [Serialized] public Label? _enterTxt;
    [Serialized] public Image? _enterMatImg;
    [Serialized] public UIAnimButton[] lvSwitchBtns = [];
    [Serialized] public FormBagRowCellView[] _materialButtons = [];
    [Serialized] public UIAnimButton[] difftySwitchToggles = [];
    [Serialized] public Engine.Objects.SceneObject? _lockTransPart;
    [Serialized] public DungeonType RegDungeonType = DungeonType.Normal;

    private readonly DungeonEntranceWorldVM _model = new();
    private readonly CompositeDisposable _subscriptions = new();
    /// <summary>
    /// Stays true across closing and reopening, so handlers and subscriptions are added once; a
    /// second pass would make each model event run twice.
    /// </summary>
    private bool _setUp;

    public DungeonEntranceWorldVM Model => _model;

    public override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        if (!_setUp)
        {
            _setUp = true;
            _closeBtn?.SetClickAction(CloseAndResume);
            _enterBtn?.SetClickAction(() => Enter());
            for (var i = 0; i < lvSwitchBtns.Length; i++)
            {
                // Button 0 steps down and any later one up. The local gives each handler its own
                // value; a captured i would be shared and hold its final value.
                var up = i != 0;
                lvSwitchBtns[i].SetClickAction(() => StepLevel(up));
            }
            for (var k = 0; k < difftySwitchToggles.Length; k++)
            {
                // Difficulties count from 1 and toggles from 0, so the toggle at index 2 selects
                // difficulty 3.
                var difficulty = k + 1;
                difftySwitchToggles[k].SetClickAction(() => SelectDifficulty(difficulty));
            }
            _model.Loaded.Subscribe(_ => Refresh()).AddTo(_subscriptions);
            _model.IsLocked.Subscribe(locked => _lockTransPart?.SetActive(locked)).AddTo(_subscriptions);
        }
        // Runs after the subscriptions so that they are in place for what the model reports. User
        // data that is not an int becomes row id 0, and the level counts as 1 without an item
        // module.
        _model.Setup(RegDungeonType, userData is int id ? id : 0, static () => GameEntry.Item?.PlayerLevel ?? 1);
        Refresh();
        WorldManager.Current?.SetPauseAI(true);
    }

    private void Refresh()
    {
        var inv = CultureInfo.InvariantCulture;
        var name = _model.Entity is { } entity ? UIExtension.GetString(entity.NameTextId) : "";
        if (_nameShow is not null) _nameShow.Text = name;
        if (_lvShow is not null) _lvShow.Text = _model.Entity is { Level: > 0 } e ? string.Format(inv, UIExtension.GetString(DungeonTextIds.LevelName), e.Level) : "";
        // A row without materials gives an empty list, which hides every slot; with 3 materials
        // and 5 slots, the last 2 are hidden.
        var materials = _model.Materials.GetValueOrDefault(_model.CurrentConfigId) ?? [];
        for (var i = 0; i < _materialButtons.Length; i++)
        {
            var slot = _materialButtons[i];
            slot.SceneObject.SetActive(i < materials.Count);
            if (i < materials.Count) slot.SetItem(new ItemModule.ItemDataObj(materials[i], -1, -1, 1));
        }
        // An item id of 0 or less hides both the count and the icon.
        var (item, count) = _model.EnterCost;
        _enterTxt?.SceneObject.SetActive(item > 0);
        _enterMatImg?.SceneObject.SetActive(item > 0);
        if (item > 0 && _enterTxt is not null)
        {
            var owned = GameEntry.Item?.GetItemCount(item) ?? 0;
            _enterTxt.Text = string.Format(inv, "{0}/{1}", owned, count);
            // Owning 2 of 3 reads "2/3" in red; 3 of 3 turns white.
            _enterTxt.Color = owned >= count ? Color.White : new Color(255, 0, 0);
            UIExtension.LoadItemIcon(item, s => UIExtension.SetSprite(_enterMatImg, s));
        }
        // Every refresh lights the first toggle.
        HighlightDifficulty(0);
    }

    private static int PlayerLevel() => GameEntry.Item?.PlayerLevel ?? 1;

    /// <summary>The level switch; with no level range it only answers that the way is shut.</summary>
    public void StepLevel(bool up)
    {
        if (!_model.StepLevel(up, PlayerLevel())) UIExtension.ShowTipsWithArg(TextLocked, "");
    }

    public void SelectDifficulty(int difficulty)
    {
        // Lights the toggle after the model call, so a refresh raised during that call cannot undo
        // it. A refused choice leaves the highlight alone.
        if (_model.SelectDifficulty(difficulty, PlayerLevel())) HighlightDifficulty(difficulty - 1);
    }

    /// <summary>The chosen toggle lit with white text, the others dim.</summary>
    private void HighlightDifficulty(int chosen)
    {
        for (var k = 0; k < difftySwitchToggles.Length; k++)
        {
            var toggle = difftySwitchToggles[k];
            if (toggle.GetComponent<Image>() is { } back) back.Color = k == chosen ? ChosenBack : ToggleBack;
            if (toggle.TextInButton is { } text) text.Color = k == chosen ? Color.White : ToggleText;
        }
    }

    /// <summary>Enters the portal's dungeon; the result code of the model.</summary>
    public int Enter()
    {
        // Without the dungeon service nothing is attempted: no tip appears and the panel stays
        // open.
        if (GameEntry.Dungeon is not { } service) return DungeonEntranceWorldVM.NoRow;
        var result = _model.EnterDungeon(service, static id => GameEntry.Item?.GetItemCount(id) ?? 0);
        switch (result)
        {
            case DungeonEntranceWorldVM.Entered:
                CloseAndResume();
                // The result screen reads this id for its ad analytics.
                if (WorldManager.Current is { } world) world.CurrentDungeonEntryId = _model.CurrentConfigId;
                break;
            case DungeonEntranceWorldVM.LacksCost: UIExtension.ShowTipsWithArg(TextLacksCost, ""); break;
            case DungeonEntranceWorldVM.Locked: UIExtension.ShowTipsWithArg(TextLocked, ""); break;
        }
        return result;
    }

    private void CloseAndResume() => Close();

    /// <summary>However it closes, the world's creatures move again.</summary>
    public override void OnClose()
    {
        WorldManager.Current?.SetPauseAI(false);
        base.OnClose();
    }

    public override void OnDestroyed()
    {
        // Not done in OnClose, because a reopened panel skips the set-up and would get no more
        // model updates.
        _subscriptions.Dispose();
        base.OnDestroyed();
    }
}
