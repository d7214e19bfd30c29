using TamselScript.Data;

namespace TamselScript.WorldModule.TreasureBox;

/// <summary>Gives a box the behaviour of its kind, its open action and, for plain boxes, the enemy check.</summary>
public static class TreasureBoxBuilder
{
    public const int EnemyNearTipId = 138;

    public static void Build(TreasureBoxLogic logic, Sys_TreasureBoxEntity row)
    {
        var feature = logic.System.TakeFeature(row.BoxKind);
        logic.Feature = feature;
        feature.HasOpenSkill = false;
        if (feature is CommonTreasureBox)
        {
            if (row.OpenMode < 1) feature.OpenAction = static _ => { };
            else
            {
                feature.OpenAction = RunOpenSkill;
                feature.HasOpenSkill = true;
            }
        }
        if (row.OpenMode == 0) feature.OpeningCheck = feature.EnemyNearCheck;
    }

    /// <summary>A new behaviour of the row's kind.</summary>
    public static TreasureBoxFeature NewFeature(int boxKind) => boxKind switch
    {
        1 => new SceneMissionTreasureBox(),
        2 => new AdTreasureBox(),
        4 => new AdOptionBox(),
        _ => new CommonTreasureBox(),
    };

    /// <summary>The kind a behaviour was made for (its row's kind reads back to the same class).</summary>
    public static int KindOf(TreasureBoxFeature feature) => feature switch
    {
        SceneMissionTreasureBox => 1,
        AdTreasureBox => 2,
        AdOptionBox => 4,
        _ => 3,
    };

    /// <summary>Mode 2 hands the captain the held skill, mode 1 casts it at the cast point; then the box disappears. No drops.</summary>
    public static void RunOpenSkill(TreasureBoxFeature feature)
    {
        if (feature.Logic is not { Row: { } row } logic || row.ActionId == 0) return;
        var point = logic.CastPoint ?? logic.SpawnPoint;
        if (row.OpenMode is 1 or 2) logic.System.World.RunOpenSkill(row.OpenMode, row.ActionId, row.OpenMode == 2 ? row.HandThingId : 1, point);
        logic.PlayOpenAnim(logic.ReleaseAction, logic.ReleaseAction);
    }
}
