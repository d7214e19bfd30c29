/*
 * Implements the training camp's host in memory, so tests can read back what the manager did:
 * Grant and Cost change the counts in Bag, while Granted, Saves and Events list the calls in
 * order.
 */
using TamselScript.TrainingCamp;

namespace Game.Tests.TamselScript.UI.Hero;

/// <summary>A camp host with its own bag and player level that records what it is told.</summary>
internal sealed class CampHost : ITrainingCampHost
{
    public int PlayerLevel { get; set; } = 1;
    public Dictionary<int, int> Bag { get; } = new();
    public List<(int Item, int Count)> Granted { get; } = new();
    public List<(string Key, int Level)> Saves { get; } = new();
    public List<string> Events { get; } = new();
    public int CapacityGeneration => 0;
    public int ItemCount(int itemId) => Bag.GetValueOrDefault(itemId);
    /// <summary>
    /// Nothing here refuses a cost the bag cannot cover: 100 off an item never granted leaves -100,
    /// so the caller has to check ItemCount first.
    /// </summary>
    public void Cost(int itemId, int count) => Bag[itemId] = ItemCount(itemId) - count;
    public void SaveLevel(string key, int level) => Saves.Add((key, level));
    public void ApplyAttributes(IReadOnlyDictionary<int, float> bonuses) { }
    public void AddCapacity(int itemId, int amount) { }
    public void AddTeamSlot() { }
    public void UnlockFeature(int feature) { }
    /// <summary>A bus the level-ups also go out on (none: only recorded).</summary>
    public global::Main.CommonEvent? Bus { get; set; }

    /// <summary>
    /// A dictionary argument is written out as pairs, such as "name:a=1,b=2", and null leaves just
    /// "name:". Recording comes before the dispatch, so events raised by a listener are listed
    /// after their cause.
    /// </summary>
    public void Raise(string eventName, object? argument)
    {
        Events.Add(eventName + ":" + (argument is IReadOnlyDictionary<string, int> d ? string.Join(",", d.Select(static p => p.Key + "=" + p.Value)) : argument));
        Bus?.Dispatch(eventName, argument);
    }

    public void Grant(int itemId, int count)
    {
        Granted.Add((itemId, count));
        Bag[itemId] = ItemCount(itemId) + count;
    }
}
