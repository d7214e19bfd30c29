using Engine.Objects;
using Engine.Serialization;
using Engine.UI;
using TamselFramework;
using TamselScript.Data;

namespace TamselScript.UI;

/// <summary>One card of the dungeon overview: its name, a few of its drops, a cover while its scene mission is not done, and the way to its entrance.</summary>
public sealed class FormDungeonGatherCellView : Behaviour
{
    [Serialized] public Label? _dungeonNameComp;
    [Serialized] public FormBagRowCellView[] _dungeonDropsItemComp = [];
    [Serialized] public Image? _dungeonIconComp;
    [Serialized] public SceneObject? _goCover;
    [Serialized] public UIAnimButton? _btnEnter;
    [Serialized] public int DungeonFuncId;
    [Serialized] public int DungeonSceneMissionId;
    [Serialized] public int DungeonNameId;
    [Serialized] public int DungeonIconId;
    [Serialized] public int[] DungeonDropsIdList = [];

    public UIFormBase? Owner { get; private set; }
    public bool Unlocked { get; private set; }

    public void SetOwner(UIFormBase? form) => Owner = form;

    /// <summary>
    /// Evaluated each time the overview opens (a pooled overview opened again shows the player's progress since), and
    /// not again while it stays open.
    /// </summary>
    public void Show(Func<int, bool> missionFinished)
    {
        Localize();
        UIExtension.SetIcon(_dungeonIconComp, DungeonIconId);
        var yield = NextYield();
        // Only the drops the next level gives, from the first slot on: a bare icon read as a missing amount.
        var given = DungeonDropsIdList.Where(id => id > 0 && yield.ContainsKey(id)).ToList();
        for (var i = 0; i < _dungeonDropsItemComp.Length; i++)
        {
            var slot = _dungeonDropsItemComp[i];
            var itemId = i < given.Count ? given[i] : 0;
            slot.SceneObject.SetActive(itemId > 0);
            if (itemId <= 0) continue;
            var amount = yield[itemId];
            slot.SetItem(new ItemModule.ItemDataObj(itemId, itemId, -1, i));
            slot.SetText(amount.Text);
            slot.Clickable2 = ShowDropInfo;
        }
        Unlocked = DungeonSceneMissionId == 0 || missionFinished(DungeonSceneMissionId);
        _goCover?.SetActive(!Unlocked);
        _btnEnter?.SetInteractable(Unlocked);
        _btnEnter?.SetClickAction(Unlocked ? Enter : null);
    }

    /// <summary>What the next level of the card's dungeon kind gives (the kind of the entrance its function opens).</summary>
    public Dictionary<int, DungeonService.DungeonLevelYield.Amount> NextYield() =>
        DungeonService.DungeonNextLevel.KindOpenedBy(DungeonFuncId) is { } kind ? DungeonService.DungeonNextLevel.Yield(kind) : [];

    /// <summary>The card's name in the language in use (again after each change of language).</summary>
    public void Localize()
    {
        if (_dungeonNameComp is not null) _dungeonNameComp.Text = UIExtension.GetString(DungeonNameId);
    }

    /// <summary>The drop's information next to its slot.</summary>
    private void ShowDropInfo(int itemId, FormBagRowCellView slot)
    {
        if (Owner is not FormDungeonGather) return;
        var anchor = slot.DownPoint ?? slot.Transform;
        ItemModule.ItemTools.ShowItemInfo(itemId, new System.Numerics.Vector2(anchor.Position.X, anchor.Position.Y), 0);
    }

    /// <summary>Opens the entrance of the card's function row; the overview stays open.</summary>
    public void Enter()
    {
        if (DungeonFuncId > 0) GameEntry.UI?.OpenFunc(DungeonFuncId);
    }

    protected override void OnDestroy()
    {
        Owner = null;
        base.OnDestroy();
    }
}
