using Engine.Input;
using Engine.Logging;
using Engine.Objects;
using TamselFramework;
using TamselScript.ItemModule;

namespace TamselScript.UI;

/// <summary>
/// The component of the developer settings scene, beside the boot component: the game starts as it does (login
/// against the game server, the bag and the profile from the login data), with a stand-in for the world's preload;
/// the Game procedure then opens the top bar and the settings screen. There is no hero collection yet, so the scene
/// owns the heroes of <see cref="OwnedHeroes"/> for the avatar grid. Key D grants 20 diamonds (the price of a
/// rename). Profile and diamonds are saved on the server, so they are back after a restart. With
/// <see cref="hudWidgets"/> it opens the developer form of the HUD widgets instead, fed by stand-ins.
/// </summary>
public sealed class DevSettingBoot : Behaviour
{
    [Engine.Serialization.Serialized] public bool hudWidgets;

    public const int DiamondKeyAmount = PanelRename.CostCount;

    /// <summary>Knight, Archer and Mage.</summary>
    public static readonly int[] OwnedHeroes = [1001201, 1002201, 1004201];

    private bool _opened;

    protected override void OnCreate()
    {
        ProcedurePreload.WorldTask ??= done =>
        {
            EngineLog.Info("Developer settings: there is no world yet; its preload is skipped.");
            done();
        };
        ProcedureGame.OpenForm ??= name =>
        {
            if (name == nameof(FormTopBar)) GameEntry.UI?.OpenFormByName(name);
            else EngineLog.Info($"Developer settings: the HUD form {name} is not built yet.");
        };
    }

    protected override void OnUpdate()
    {
        if (GameEntry.Procedure?.CurrProcedureState != ProcedureState.Game) return;
        if (!_opened)
        {
            _opened = true;
            if (FormSetting.Account is GameSettingsAccount account)
            {
                account.Profile.OwnsHeroOverride = key => Array.IndexOf(OwnedHeroes, key) >= 0;
                EngineLog.Info("Developer settings: no hero collection yet; the scene owns Knight, Archer and Mage.");
            }
            if (hudWidgets) OpenHudWidgets();
            else GameEntry.UI?.OpenFormOfType<FormSetting>();
        }
        if (Input.GetKeyDown(Key.D) && GameEntry.Item is { } items)
        {
            items.AddItem((int)ItemDefine.ResourceId.Diamond, DiamondKeyAmount, ItemChangeReason.DEFAULT);
            EngineLog.Info($"Developer settings: +{DiamondKeyAmount} diamonds, now {items.GetItemCount((int)ItemDefine.ResourceId.Diamond)}.");
        }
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
