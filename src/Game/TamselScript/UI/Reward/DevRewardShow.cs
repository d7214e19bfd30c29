using System.Collections;
using System.Numerics;
using Engine.Objects;
using Engine.Routines;
using Engine.UI;
using Main;
using TamselFramework;
using TamselScript.Equip;

namespace TamselScript.UI;

/// <summary>
/// A developer scene part: once the hub has loaded, shows the top bar, the reward popup with items and pieces of
/// equipment, and reward particles flying from the popup to the coin and diamond counters, again and again, so the
/// reward screens can be looked at without playing to a reward.
/// </summary>
public sealed class DevRewardShow : Behaviour
{
    public const float RepeatSeconds = 2.5f;

    protected override void OnStart() => StartRoutine(Run());

    private static IEnumerator Run()
    {
        yield return new WaitUntil(() => DevHubBoot.Instance is { Ready: true } || DevHubBoot.Instance?.Error is not null);
        var ui = GameEntry.UI;
        if (ui is null) yield break;
        // The top bar reads the level and the counts from the login data, as it does in the game.
        while (GameEntry.Procedure is { } procedures && procedures.CurrProcedureState != ProcedureState.Game) yield return null;
        ui.CloseFormByName(DevHubBoot.HubFormName);
        ui.OpenFormOfType<FormTopStatePanel>();
        var topBar = ui.OpenFormOfType<FormTopBar>();
        var screen = ui.OpenFormOfType<FormScreenReward>();
        var info = new FormCommonGetItem.Info
        {
            Items = new Dictionary<int, int> { [1] = 1200, [2] = 60, [5] = 35, [7] = 150 },
            Equipment =
            [
                new RoleEquipData(1001, 1) { Level = 6, WearLevel = 6, Quality = 3, OwnStar = 2 },
                new RoleEquipData(1002, 1) { Level = 1, WearLevel = 1, Quality = 4, OwnStar = 3 },
            ],
        };
        var popup = ui.OpenFormOfType<FormCommonGetItem>(info);
        yield return null;
        yield return null;
        while (EngineObject.IsAlive(screen))
        {
            var start = popup?.parent is { } content ? UIExtension.GetRectCenterWorld(content) : Vector2.Zero;
            var message = FormScreenReward.TakeMessage(start);
            if (topBar?.Panel?.CoinTextRect is { } coin) message.Add(UIExtension.GetRectCenterWorld(coin), 1000, 12);
            if (topBar?.Panel?.DiamondTextRect is { } diamond) message.Add(UIExtension.GetRectCenterWorld(diamond), 1001, 6);
            GameEntry.Event?.CommonEvent.Dispatch(CommonEventDefine.ShowScreenReward, message);
            yield return new WaitRealSeconds(RepeatSeconds);
        }
    }
}
