namespace TamselScript.Data;

/// <summary>
/// The features the game's own code raises, whatever the tables hold: the team with the heroes' chain and the
/// closed draw form, the heroes with the first hero drawn, the dungeon kinds with their first level passed, the
/// seven-day pick with the draw. Every other feature needs a row (a mission, a scene movie, a camp step) that
/// raises it; the content check holds the tables to that.
/// </summary>
public static class FeatureUnlockSources
{
    public static readonly IReadOnlyList<FeatureSwitch> RaisedByCode =
    [
        FeatureSwitch.EnableTeamEntry,
        FeatureSwitch.EnableMemberMgrEntry,
        FeatureSwitch.EnableDungeonType1,
        FeatureSwitch.EnableDungeonType2,
        FeatureSwitch.EnableSevenDayPick,
    ];
}
