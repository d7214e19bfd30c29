using TamselScript.AnalyticsModule;
using TamselScript.Data;

namespace TamselScript.DrawCard;

/// <summary>
/// What the hero draw takes from the rest of the game: the server clock, the game parameters, the random source,
/// the next-frame schedule, item counts and grants, the feature and guide checks, the event bus and analytics.
/// The defaults are the game's own; tests set stepped clocks and seeded sources.
/// </summary>
public sealed class DrawCardEnvironment
{
    /// <summary>Server time in seconds since 1970.</summary>
    public Func<long> Now { get; init; } = static () => (long)(NetDataManager.Instance.SyncTime.NowUtc() - DateTime.UnixEpoch).TotalSeconds;
    public Func<ParameterConstDefine?> Parameters { get; init; } = static () => ParameterConstDefine.Instance;
    public DrawRandom Random { get; init; } = new();
    public Action<Action> NextFrame { get; init; } = MainThread.NextFrame;
    /// <summary>The item facade the draw reads counts from and grants through.</summary>
    public Func<ItemModule.ItemFactory?> Items { get; init; } = static () => TamselFramework.GameEntry.Item;
    public Func<int, bool> IsFeatureUnlocked { get; init; } = static _ => true;
    public Func<int, bool> IsGuideFinished { get; init; } = static _ => true;
    public Func<Main.CommonEvent?> Events { get; init; } = static () => ItemModule.ItemServices.Events();
    public Func<AnalyticsManager?> Analytics { get; init; } = static () => TamselFramework.UIServices.Analytics;
}
