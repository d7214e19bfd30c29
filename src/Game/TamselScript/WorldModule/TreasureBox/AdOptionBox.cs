using R3;

namespace TamselScript.WorldModule.TreasureBox;

/// <summary>
/// A box whose rewards show in the reward popup with an optional ad bonus; while one such popup is up no other
/// ad option box opens by itself.
/// </summary>
public sealed class AdOptionBox : TreasureBoxFeature
{
    private bool _interacting;
    private IDisposable? _claimSub;
    private IDisposable? _extraSub;

    /// <summary>Shared by every ad option box.</summary>
    public static bool AnyOfferOpen { get; set; }

    protected override bool OffersForm => true;

    public override void SetInteracting(bool interacting)
    {
        _interacting = interacting;
        if (interacting) AnyOfferOpen = true;
    }

    public override bool IsInteracting() => _interacting;

    public override bool IsOpeningBlocked() => AnyOfferOpen;

    protected override void OnOpened()
    {
        var logic = Logic!;
        RollRewards();
        var (group, _) = logic.LimitPair;
        if (group == 1) logic.System.World.Store?.AddDailyDropCount(1, 1);
        var popup = logic.System.World.OpenRewardPopup();
        logic.ReportOpened();
        Opened = true;
        if (popup is null)
        {
            // No popup to choose in: the plain rewards go out at once.
            logic.FinishOpening();
            AnyOfferOpen = false;
            return;
        }
        popup.SetRewards(Rewards, ExtraRewards);
        popup.SetBoxConfig(logic.ConfigId);
        popup.Extra.Value = false;
        popup.Claimed.Value = false;
        _claimSub = popup.Claimed.Where(static c => c).Take(1).Subscribe(_ =>
        {
            _claimSub?.Dispose();
            _claimSub = null;
            logic.FinishOpening();
            AnyOfferOpen = false;
        });
        _extraSub = popup.Extra.Where(static e => e).Take(1).Subscribe(_ =>
        {
            ExtraClaimed = true;
            _extraSub?.Dispose();
            _extraSub = null;
        });
    }

    public override void Release()
    {
        base.Release();
        _claimSub?.Dispose();
        _extraSub?.Dispose();
        _claimSub = _extraSub = null;
    }
}
