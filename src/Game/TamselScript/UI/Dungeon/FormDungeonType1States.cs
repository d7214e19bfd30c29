using Engine.Serialization;
using Engine.UI;
using TamselFramework;
using TamselScript.DungeonService;

namespace TamselScript.UI;

/// <summary>The counters of a normal run (monsters and bosses left) and the leave button with its confirmation.</summary>
public class FormDungeonType1States : UIFormBase, IDungeonStatesView
{
    public const int CounterCount = 7;

    [Serialized] public Label? txtMonsters;
    [Serialized] public Label? txtBosses;
    [Serialized] public Engine.Objects.SceneObject? monstersRow;
    [Serialized] public Engine.Objects.SceneObject? bossesRow;
    [Serialized] public UIAnimButton? btnExit;
    [Serialized] public Engine.Objects.SceneObject? exitDialog;
    [Serialized] public UIAnimButton? btnExitYes;
    [Serialized] public UIAnimButton? btnExitNo;

    private readonly int[] _values = new int[CounterCount + 1];
    private Action? _exit;
    private bool _setUp;

    public int Counter(int kind) => kind is >= 1 and <= CounterCount ? _values[kind] : 0;

    private void SetUp()
    {
        if (_setUp) return;
        _setUp = true;
        btnExit?.SetClickAction(() => exitDialog?.SetActive(true));
        btnExitNo?.SetClickAction(() => exitDialog?.SetActive(false));
        btnExitYes?.SetClickAction(() =>
        {
            exitDialog?.SetActive(false);
            _exit?.Invoke();
        });
    }

    public override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        SetUp();
        exitDialog?.SetActive(false);
    }

    public void SetExitAction(Action exit) => _exit = exit;

    public void SetCounter(int kind, int value, int mode)
    {
        if (kind is < 1 or > CounterCount) return;
        _values[kind] = value;
        var (row, text) = kind switch { 3 => (monstersRow, txtMonsters), 4 => (bossesRow, txtBosses), _ => (null, null) };
        row?.SetActive(mode >= 0);
        if (text is not null) text.Text = value.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    void IDungeonStatesView.Close() => Close();
}
