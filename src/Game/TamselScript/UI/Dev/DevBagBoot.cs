using Engine.Input;
using Engine.Logging;
using Engine.Objects;
using TamselFramework;
using TamselScript.Data;
using TamselScript.ItemModule;

namespace TamselScript.UI;

/// <summary>
/// The component of the developer bag scene, beside the boot and top-bar components: once the game runs on the
/// local server, an account that never had one gets a hero card box, some resources, hero fragments and two
/// swords (one worn), saved like any grant, so the bag has something in each tab and its button a red dot.
/// Key U unlocks the daily tasks and announces it: their hub button appears. Key L moves to the next language.
/// </summary>
public sealed class DevBagBoot : Behaviour
{
    public const int CardBoxId = 503;
    public static readonly (int ItemId, int Count)[] Stock = [(CardBoxId, 1), (3, 12), (4, 40), (21002, 6), (21004, 3)];

    private bool _stocked;

    /// <summary>An iron sword worn and a steel one beside it in the bag, so the slots show levels and a compare mark.</summary>
    private static void AddSwords()
    {
        var equipment = Equip.RoleEquipService.Instance;
        var made = new List<Equip.RoleEquipData>();
        foreach (var (template, level) in new[] { (1, 1), (2, 6) })
            if (equipment.CreateFromTemplate(template) is { } sword)
            {
                sword.Level = sword.WearLevel = level;
                sword.Quality = sword.ItemRow?.Quality ?? 1;
                made.Add(sword);
            }
        equipment.AddEquips(made);
        if (made.Count > 0) equipment.WearEquip(made[0].Uid, true);
    }

    protected override void OnUpdate()
    {
        if (GameEntry.Procedure?.CurrProcedureState != ProcedureState.Game || GameEntry.Item is not { } items) return;
        if (!_stocked)
        {
            _stocked = true;
            if (items.GetItemCount(CardBoxId) == 0 && items.GetItemCount(21002) == 0)
            {
                foreach (var (id, count) in Stock) items.AddItem(id, count, ItemChangeReason.DEFAULT);
                AddSwords();
            }
        }
        if (Input.GetKeyDown(Key.U))
        {
            var progress = GameProgressDataMgr.Instance;
            progress.UnlockFeature(FeatureSwitch.EnableDailyTask);
            progress.RaiseFeatureUnlocked(FeatureSwitch.EnableDailyTask);
            EngineLog.Info("Developer bag: the daily tasks are unlocked.");
        }
        if (Input.GetKeyDown(Key.L))
        {
            var next = (Language)(((int)GameEntry.CurrLanguage.Value + 1) % (int)Language.MaxCount);
            GameEntry.SetLanguage(next);
            EngineLog.Info($"Developer bag: the language is now {next}.");
        }
    }
}
