using R3;

namespace TamselScript.WorldModule.TreasureBox;

/// <summary>The reward popup an ad option box opens: the rewards, the ad's extra and the claim.</summary>
public interface ITreasureBoxPopup
{
    ReactiveProperty<bool> Extra { get; }
    ReactiveProperty<bool> Claimed { get; }
    void SetRewards(IReadOnlyDictionary<int, int>? rewards, IReadOnlyDictionary<int, int>? extraRewards);
    void SetBoxConfig(int configId);
}
