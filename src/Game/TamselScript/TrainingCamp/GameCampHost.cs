/*
 * Connects the training camp to the running game by passing each host call on to the game's
 * services. Where the item, bag or guide service is absent, counts read as 0, the guide as
 * unfinished, and costs and grants are skipped without an error. Levels are saved through the hub,
 * the only state held here.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using TamselFramework;
using TamselScript.Battle;
using TamselScript.Data;
using TamselScript.ItemModule;
using RetryPolicy = TamselScript.ServerModule.HttpNetworkSystem.RetryPolicy;

namespace TamselScript.TrainingCamp;

/// <summary>The training camp in the game: the item facade, the team's numbers, the bag and the game server.</summary>
public sealed class GameCampHost(NetDataManager hub) : ITrainingCampHost
{
    public const string SaveCommand = "misc/update_string";

    public int PlayerLevel => GameEntry.Item?.PlayerLevel ?? 0;
    public int ItemCount(int itemId) => GameEntry.Item?.GetItemCount(itemId) ?? 0;
    public void Cost(int itemId, int count) => GameEntry.Item?.CostItemPair((itemId, count), ItemChangeReason.TrainingUpgrade);

    /// <summary>
    /// The level is sent as culture-invariant text, and the caller gets no result back.
    /// </summary>
    public void SaveLevel(string key, int level) => hub.Request(SaveCommand,
        new JsonObject { ["key"] = key, ["value"] = level.ToString(CultureInfo.InvariantCulture) }, null, null, RetryPolicy.AutoRetry);

    public void ApplyAttributes(IReadOnlyDictionary<int, float> bonuses)
    {
        var numbers = new NumbersData(NumberDataType.TrainingCamp);
        foreach (var (key, value) in bonuses) numbers.SetNumberData(key, value);
        // Dividing by 10 drops a key's last digit and Distinct merges repeats: keys 101, 102 and
        // 113 give 10 and 11.
        NumbersDataFactory.AddInTeamPool(numbers, bonuses.Keys.Select(static k => k / 10).Distinct().ToList());
        GameEntry.ItemEvent?.RaiseResourceEvents(-1);
    }

    public int CapacityGeneration => GameEntry.Bag?.CapacityLoads ?? 0;
    public void AddCapacity(int itemId, int amount) => GameEntry.Bag?.AddCapacity(itemId, amount);
    public void AddTeamSlot() => UserMgr.Instance.AddTeamMax(1);

    public void UnlockFeature(int feature)
    {
        var progress = GameProgressDataMgr.Instance;
        // Raised only while the feature is still locked, so a repeated call does not announce it
        // again.
        if (!progress.IsFeatureUnlocked((FeatureSwitch)feature)) progress.RaiseFeatureUnlocked((FeatureSwitch)feature);
    }

    public void Raise(string eventName, object? argument) => GameEntry.Event?.CommonEvent.Dispatch(eventName, argument);
    public void Grant(int itemId, int count) => GameEntry.Item?.AddItem(itemId, count, ItemChangeReason.Guide);

    public bool TrainingGuideFinished => GameEntry.Guide?.IsGuideFinished(GuideId.FormTrainingGuide) ?? false;
    /// <summary>
    /// The event's argument is dropped. Each call wraps the action in a new delegate, so listening
    /// twice adds two listeners.
    /// </summary>
    public void Listen(string eventName, Action action) => ItemServices.Events()?.AddListener(eventName, _ => action());
}
