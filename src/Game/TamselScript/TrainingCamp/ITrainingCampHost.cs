namespace TamselScript.TrainingCamp;

/// <summary>What the training camp needs of the player, the bag, the team and the server.</summary>
public interface ITrainingCampHost
{
    int PlayerLevel { get; }
    int ItemCount(int itemId);
    void Cost(int itemId, int count);
    /// <summary>Saves a level under "blue_lv" or "red_lv".</summary>
    void SaveLevel(string key, int level);
    /// <summary>Hands the summed attribute bonuses (key → value) to the team.</summary>
    void ApplyAttributes(IReadOnlyDictionary<int, float> bonuses);
    /// <summary>Counts the bag's loads of its capacities: a new load starts from the table's capacities again.</summary>
    int CapacityGeneration { get; }
    void AddCapacity(int itemId, int amount);
    void AddTeamSlot();
    void UnlockFeature(int feature);
    void Raise(string eventName, object? argument);
    /// <summary>Grants an item for a guide (reason Guide).</summary>
    void Grant(int itemId, int count) { }
    /// <summary>Whether the camp's own guide is done: before it the camp's red dot stays off.</summary>
    bool TrainingGuideFinished => true;
    /// <summary>Runs the action on every event of that name, for the game's life.</summary>
    void Listen(string eventName, Action action) { }
}
