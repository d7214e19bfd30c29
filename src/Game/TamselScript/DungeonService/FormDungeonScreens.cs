/*
 * Opens the dungeon forms by name through the UI manager and hands each its callbacks. A form that
 * does not come up is reported as null or false, or the call simply ends, so a run can go on
 * without its screen. The exit form and the roguelike choice are remembered, because later calls
 * change or close them.
 */
using TamselFramework;
using TamselScript.UI;

namespace TamselScript.DungeonService;

/// <summary>The run's screens as the form manager opens them.</summary>
public sealed class FormDungeonScreens(UIManager ui) : IDungeonScreens
{
    public IDungeonStatesView? OpenStates(Action exit)
    {
        if (ui.OpenFormByName(nameof(FormDungeonType1States)) is not FormDungeonType1States form) return null;
        form.SetExitAction(exit);
        return form;
    }

    private FormDungeonExit? _exit;

    /// <summary>
    /// Without a form nobody could close it, so the callback runs at once and a caller waiting for
    /// it is not left hanging.
    /// </summary>
    public void OpenExit(DataTableEntityBase config, Action? closed = null)
    {
        _exit = ui.OpenFormByName(nameof(FormDungeonExit), config) as FormDungeonExit;
        if (_exit is not null) _exit.SetClosed(closed);
        else closed?.Invoke();
    }

    public void SetExitWords(int textId)
    {
        // The remembered form may have been closed since, so the words are set only while it is
        // active.
        if (_exit is { } form && form.IsActive()) form.SetExitWords(textId);
    }

    public void OpenAutoTicket(int costRowId, Action enter, Func<bool> useTicket)
    {
        if (ui.OpenFormByName(nameof(FormDungeonAutoTicket), costRowId) is not FormDungeonAutoTicket form) return;
        form.SetOnEnter(enter);
        form.SetOnUseAutoTicket(useTicket);
    }

    public void OpenTowerTransition(float floor) => ui.OpenFormByName(nameof(FormDungeonTowerTransition), floor);

    public void ShowTip(int textId) => UIExtension.ShowTipsWithArg(textId, "");

    public bool OpenBossExit(IReadOnlyDictionary<int, int> damages, Action closed)
    {
        // False means the callback was not attached and will not be called from here, so the
        // caller has to go on by itself.
        if (ui.OpenFormByName(nameof(FormBossDungeonExit), damages) is not FormBossDungeonExit form || !form.IsActive()) return false;
        form.ExitAction = closed;
        return true;
    }

    public void OpenFuncLater(int funcId, float seconds) => UIScheduler.Delay(seconds, () => ui.OpenFunc(funcId));

    public bool OpenBuffChoice() => ui.OpenFormByName(nameof(FormDungeonType2BuffChoice)) is { } form && form.IsActive();

    public INodeMapDoorsView? OpenNodeMapDoors() => ui.OpenFormByName(nameof(FormDungeonType2States)) as FormDungeonType2States;
    public void ShowFormattedTip(int textId, params object[] args) =>
        UIExtension.ShowTipsText(string.Format(System.Globalization.CultureInfo.InvariantCulture, UIExtension.GetString(textId), args));

    public IRoguelikeStatesView? OpenRoguelikeStates() => ui.OpenFormByName(nameof(FormDunPlay2MainStates)) as FormDunPlay2MainStates;

    private FormDunPlayThreeBuffChoice? _choice;

    public bool OpenRoguelikeBuffChoice()
    {
        _choice = ui.OpenFormByName(nameof(FormDunPlayThreeBuffChoice)) as FormDunPlayThreeBuffChoice;
        return _choice is not null;
    }

    public void CloseRoguelikeBuffChoice()
    {
        // The player may have closed the form already; the reference is dropped either way, so a
        // second call does nothing.
        if (_choice is { } form && form.IsActive()) form.Close();
        _choice = null;
    }
}
