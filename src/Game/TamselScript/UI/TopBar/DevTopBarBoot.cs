using Engine.Input;
using Engine.Logging;
using Engine.Objects;
using TamselFramework;
using TamselScript.ItemModule;

namespace TamselScript.UI;

/// <summary>
/// The component of the developer top-bar scene, beside the boot component: the game starts as it does
/// (check-version, login against the game server, the bag from the login data), with a stand-in for the
/// world's preload, which these screens do not need (they look at the top bar, not a map); the Game procedure then
/// opens the top bar. Keys: G grants 1000
/// coins, D 10 diamonds, E 100 Experience (the level-up form opens at each level reached). The counts are
/// saved on the server, so they are back after a restart.
/// </summary>
public sealed class DevTopBarBoot : Behaviour
{
    public const int CoinKeyAmount = 1000;
    public const int DiamondKeyAmount = 10;
    public const int ExperienceKeyAmount = 100;

    protected override void OnCreate() => DevSceneWorld.SkipWorld("Developer top bar");

    protected override void OnUpdate()
    {
        // Keys work once the game runs: the level is known from the loaded Experience from then on.
        if (GameEntry.Item is not { } items || GameEntry.Procedure?.CurrProcedureState != ProcedureState.Game) return;
        if (Input.GetKeyDown(Key.G)) Grant(items, ItemDefine.ResourceId.Golden, CoinKeyAmount);
        if (Input.GetKeyDown(Key.D)) Grant(items, ItemDefine.ResourceId.Diamond, DiamondKeyAmount);
        if (Input.GetKeyDown(Key.E)) Grant(items, ItemDefine.ResourceId.Experience, ExperienceKeyAmount);
    }

    private static void Grant(ItemFactory items, ItemDefine.ResourceId id, int amount)
    {
        items.AddItem((int)id, amount, ItemChangeReason.DEFAULT);
        EngineLog.Info($"Developer top bar: +{amount} {id}, now {items.GetItemCount((int)id)}; level {items.PlayerLevel}.");
    }
}
