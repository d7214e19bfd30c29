using Engine.Input;
using Engine.Logging;
using Engine.Objects;
using TamselFramework;
using TamselScript.ItemModule;

namespace TamselScript.UI;

/// <summary>
/// The component of the developer gem and smithing scene, beside the boot and top-bar components: once the game
/// runs on the local server, an account without gems gets three flame gems (enough for one merge), a leader and a
/// hero gem, diamonds to expedite with, and the materials of the second smithing product, saved like any grant.
/// Key G grants three more flame gems.
/// </summary>
public sealed class DevGemBoot : Behaviour
{
    public const int FlameGem = 50011;
    public static readonly (int ItemId, int Count)[] Stock = [(FlameGem, 3), (50021, 1), (50031, 1), (2, 300), (1, 2000), (30001, 10)];

    private bool _stocked;

    protected override void OnUpdate()
    {
        if (GameEntry.Procedure?.CurrProcedureState != ProcedureState.Game || GameEntry.Item is not { } items) return;
        if (!_stocked)
        {
            _stocked = true;
            if (Gem.GemService.Instance.Gems.Count == 0)
                foreach (var (id, count) in Stock) items.AddItem(id, count, ItemChangeReason.DEFAULT);
        }
        if (Input.GetKeyDown(Key.G))
        {
            items.AddItem(FlameGem, 3, ItemChangeReason.DEFAULT);
            EngineLog.Info("Developer gems: three flame gems granted.");
        }
    }
}
