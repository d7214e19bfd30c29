using System.Text.Json.Nodes;
using TamselScript.Data;

namespace Game.Tests.TamselScript.UI.Guide;

/// <summary>Unlocks hub features for a test (the hub hides the entries of locked ones) and puts the set back after.</summary>
public sealed class HubFeatures : IDisposable
{
    private readonly int[] _before;

    private HubFeatures(FeatureSwitch[] features, bool only)
    {
        _before = GameProgressDataMgr.Instance.UnlockedFeatures.ToArray();
        Restore((only ? [] : _before).Concat(features.Select(static f => (int)f)));
    }

    public static HubFeatures Unlock(params FeatureSwitch[] features) => new(features, false);

    /// <summary>Exactly these features unlocked, whatever an earlier test left.</summary>
    public static HubFeatures Only(params FeatureSwitch[] features) => new(features, true);

    /// <summary>Every feature whose hub entry a guide points at.</summary>
    public static HubFeatures All() => Unlock(FeatureSwitch.EnableEquipEntry, FeatureSwitch.EnableTeleportEntry,
        FeatureSwitch.EnableMemberMgrEntry, FeatureSwitch.EnableDrawCard, FeatureSwitch.EnableTranningCamp, FeatureSwitch.EnableGem);

    private static void Restore(IEnumerable<int> set)
    {
        var list = new JsonArray();
        foreach (var f in set.Distinct()) list.Add(f);
        GameProgressDataMgr.Instance.RestoreFromServer(new JsonObject { [GameProgressDataMgr.SaveKey] = list });
    }

    public void Dispose() => Restore(_before);
}
