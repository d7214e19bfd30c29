using Engine.Logging;
using Engine.Objects;
using Engine.Serialization;
using TamselFramework;
using TamselScript.ItemModule;

namespace TamselScript.UI;

/// <summary>
/// The component of the developer settings scene, beside the boot component and the top-bar scene's
/// (<see cref="DevTopBarBoot"/>: the stand-in for the world's preload, the top bar, key D for 10 diamonds): once the
/// game runs it opens the settings screen on the game server's profile. There is no hero collection yet, so the
/// scene owns the heroes of <see cref="OwnedHeroes"/> for the avatar grid. With <see cref="hudWidgets"/> it opens
/// the developer form of the HUD widgets instead, fed by stand-ins.
/// </summary>
public sealed class DevSettingBoot : Behaviour
{
    /// <summary>Knight, Archer and Mage.</summary>
    public static readonly int[] OwnedHeroes = [1001201, 1002201, 1004201];

    [Serialized] public bool hudWidgets;

    private bool _opened;

    protected override void OnUpdate()
    {
        if (_opened || GameEntry.Procedure?.CurrProcedureState != ProcedureState.Game) return;
        _opened = true;
        if (FormSetting.Account is GameSettingsAccount account)
        {
            account.Profile.OwnsHeroOverride = key => Array.IndexOf(OwnedHeroes, key) >= 0;
            EngineLog.Info("Developer settings: no hero collection yet; the scene owns Knight, Archer and Mage.");
        }
        if (hudWidgets) OpenHudWidgets();
        else GameEntry.UI?.OpenFormOfType<FormSetting>();
    }

    private void OpenHudWidgets()
    {
        FormDevHud.InstallStandIns(RentItem.ServerNow());
        var form = GameEntry.UI?.OpenFormOfType<FormDevHud>();
        StartRoutine(ShowNextFrame(form));
    }

    private static System.Collections.IEnumerator ShowNextFrame(FormDevHud? form)
    {
        yield return null;
        form?.ShowStandIns(GameEntry.Item?.GetItemCount((int)ItemDefine.ResourceId.Diamond) ?? 0);
    }
}
