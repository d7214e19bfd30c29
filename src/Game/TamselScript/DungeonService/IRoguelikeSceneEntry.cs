using R3;

namespace TamselScript.DungeonService;

/// <summary>What the roguelike run's entry on its map asks of the world: the team's bodies, a scene dialog, function rows.</summary>
public interface IRoguelikeSceneEntry
{
    /// <summary>Hides the bodies of the team's members; nothing when there is no team or it has no members.</summary>
    void HideTeamBodies();

    /// <summary>Shows the team's bodies again.</summary>
    void ShowTeamBodies();

    /// <summary>Starts a scene dialog (recorded as seen when it ends); nothing plays when its row is missing.</summary>
    void StartSceneDialog(int dialogId);

    /// <summary>The id of the dialog playing; 0 right after one stopped, -1 when none plays.</summary>
    ReadOnlyReactiveProperty<int> PlayingMovieId { get; }

    /// <summary>Runs a function row; the form it opened, none when it opened none.</summary>
    EntryForm? ExecuteFunc(int funcId);
}

/// <summary>A form a function row opened: whether it is still open, and how to close it.</summary>
public sealed record EntryForm(ReadOnlyReactiveProperty<bool> Active, Action Close);
