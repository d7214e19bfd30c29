using R3;

namespace TamselScript.WorldModule.TreasureBox;

/// <summary>The one-time ad offer an ad box opens; it names the box whose offer was claimed.</summary>
public interface IAdBoxOffer
{
    ReactiveProperty<int> ClaimedBoxUid { get; }
}
