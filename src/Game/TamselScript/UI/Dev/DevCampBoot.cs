using Engine.Input;
using Engine.Logging;
using Engine.Objects;
using TamselFramework;
using TamselScript.ItemModule;

namespace TamselScript.UI;

/// <summary>
/// The component of the developer camp scene, beside the boot and top-bar components: once the game runs on the
/// local server, key U grants the experience of player level 10 and the red crystals of every red camp step and
/// opens the camp; key N takes the next red step, so each feature it unlocks runs its own unlock action; key X stops
/// the guide running, to press the unlocked entries at once. The hub's map loads behind, as in the game.
/// </summary>
public sealed class DevCampBoot : Behaviour
{
    public const int Experience = (int)ItemDefine.ResourceId.Experience, RedCrystal = (int)ItemDefine.ResourceId.RedCrystal;

    protected override void OnUpdate()
    {
        if (GameEntry.Procedure?.CurrProcedureState != ProcedureState.Game || GameEntry.Item is not { } items) return;
        if (Input.GetKeyDown(Key.U))
        {
            items.AddItem(Experience, 3200, ItemChangeReason.DEFAULT);
            items.AddItem(RedCrystal, 3100, ItemChangeReason.DEFAULT);
            var progress = Data.GameProgressDataMgr.Instance;
            if (!progress.IsFeatureUnlocked(Data.FeatureSwitch.EnableTranningCamp)) progress.RaiseFeatureUnlocked(Data.FeatureSwitch.EnableTranningCamp);
            EngineLog.Info("Developer camp: experience and red crystals granted, the camp open.");
        }
        if (Input.GetKeyDown(Key.X)) GameEntry.Guide?.StopGuide();
        if (Input.GetKeyDown(Key.N) && TrainingCamp.TrainingCampManager.Current is { } camp)
            EngineLog.Info($"Developer camp: red step {(camp.UpgradeRed(true) ? "taken" : "refused")}, red level {camp.RedLevel}.");
    }
}
