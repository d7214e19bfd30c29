using R3;
using TamselFramework;
using TamselScript.Battle;
using TamselScript.Role;
using TamselScript.WorldModule;

namespace TamselScript.DungeonService;

/// <summary>The roguelike entry's world: the team of the loaded map, the scene dialogs and the function rows' forms.</summary>
public sealed class GameRoguelikeSceneEntry : IRoguelikeSceneEntry
{
    private static TeamEntry? Team => WorldManager.Current?.Comps.Find<TeamEntry>();

    public void HideTeamBodies()
    {
        if (Team is not { } team) return;
        foreach (var member in team.Members) member.Figure.HideBody();
    }

    public void ShowTeamBodies()
    {
        if (Team is not { } team) return;
        foreach (var member in team.Members) member.Figure.ShowBody();
    }

    public void StartSceneDialog(int dialogId) => CommonFactory.CreateSceneDialog(dialogId, syncData: true);

    public ReadOnlyReactiveProperty<int> PlayingMovieId => CommonFactory.PlayingMovie;

    public EntryForm? ExecuteFunc(int funcId)
    {
        // A hint already on screen (a guide opened it) is not opened twice: the entry follows that one.
        if ((WorldTool.ExecuteFunc(funcId) ?? OpenFormOf(funcId)) is not { } form) return null;
        return new EntryForm(form.Active, () => GameEntry.UI?.CloseForm(form));
    }

    private static UIBase? OpenFormOf(int funcId)
    {
        var formId = DataTableManager.Instance?.Sys_Func?.Get(funcId, log: false)?.FormId ?? 0;
        return formId < 1 ? null : GameEntry.UI?.OpenForms.FirstOrDefault(f => f.FormId == formId && f.IsActive());
    }
}
