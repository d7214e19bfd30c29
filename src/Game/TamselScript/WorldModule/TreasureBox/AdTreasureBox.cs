using R3;

namespace TamselScript.WorldModule.TreasureBox;

/// <summary>A box whose extra rewards are claimed by watching an ad in the one-time offer; its plain drops are not granted.</summary>
public sealed class AdTreasureBox : TreasureBoxFeature
{
    private IDisposable? _claimSub;

    protected override bool OffersForm => true;

    public override void SetInteracting(bool interacting) { }

    public override bool IsInteracting() => false;

    // Its offer is a form: it never opens over another form or a guide. An approach it waited on gets its one offer
    // once the map shows again, if the leader still stands at the box.
    private bool _waiting;

    public override bool IsOpeningBlocked()
    {
        if (World?.MapCovered != true) return false;
        _waiting = true;
        return true;
    }

    public override void Tick(float dt)
    {
        base.Tick(dt);
        if (!_waiting) return;
        if (!LeaderInside.Value) { _waiting = false; return; }
        if (State.Value != TreasureBoxState.Idle || World?.MapCovered == true) return;
        _waiting = false;
        TryOpenWhileInside();
    }

    protected override void OnOpened()
    {
        var logic = Logic!;
        if (logic.Row is not { } row || logic.System.World.OpenAdOffer(row, logic.Uid) is not { } offer) return;
        offer.ClaimedBoxUid.Value = 0;
        _claimSub?.Dispose();
        var uid = logic.Uid;
        _claimSub = offer.ClaimedBoxUid.Where(u => u == uid).Take(1).Subscribe(_ =>
        {
            logic.ReportOpened();
            logic.FinishOpening();
            _claimSub?.Dispose();
            _claimSub = null;
        });
    }

    public override void GrantRewards()
    {
        RollRewards();
        if (ExtraRewards is null && Equipment is null) return;
        World?.GrantAndShow(ExtraRewards, Equipment, Logic!.CurrentPosition());
        if (ExtraRewards is null) return;
        foreach (var (id, _) in ExtraRewards) TamselFramework.GameEntry.ItemEvent?.RaiseResourceEvents(id);
    }

    public override void Release()
    {
        base.Release();
        _claimSub?.Dispose();
        _claimSub = null;
        _waiting = false;
    }
}
