/*
 * Binds a screen of buttons to calls on the form system and reports that system's state in two
 * labels. BindComponents attaches a listener to each button; the clicks act through GameEntry and
 * UIExtension and do not touch the labels themselves. Refresh rebuilds both labels from the live
 * UI state, and runs on opening, on a language change and on a timer in OnUpdate, so the result of
 * a click shows up at the next tick. The listeners share _level, and the two lists of form names
 * share one string builder.
 */
using System.Globalization;
using System.Text;
using Engine;
using Engine.Serialization;
using Engine.UI;
using TamselFramework;

namespace TamselScript.UI;

/// <summary>
/// The developer hub: tries the form system by hand. Its buttons open two forms of different groups by class name,
/// form name, form id and Sys_Func row, the back-stack pair, the three choice layouts, the four toast kinds, the
/// dialogs and the spinner, and switch the language; its status lines show the open and pooled forms and how the
/// UI root adapted to the window.
/// </summary>
public class FormDevHub : UIFormBase
{
    public const int PopupFuncId = 1901;
    public const int GoldItemId = 1;
    public const int SwordItemId = 1013;

    [Serialized] public Button? btnByClass, btnByName, btnById, btnByFunc;
    [Serialized] public Button? btnStackA, btnSpinner;
    [Serialized] public Button? btnChoiceTwo, btnChoiceMiddleYes, btnChoiceMiddleNo;
    [Serialized] public Button? btnTipMap, btnTipItem, btnTipCommon, btnTipEquip;
    [Serialized] public Button? btnDialog, btnCommonWindow, btnServerError;
    [Serialized] public Button? btnEnglish, btnChinese;
    [Serialized] public Label? lblStatus, lblScreen;

    private readonly StringBuilder _text = new();
    private float _nextRefresh;
    /// <summary>
    /// Shared by three buttons that post-increment it, so the first tip shows 12 and the next 13,
    /// whichever of them is pressed. The item tip only reads it: at 12 its amount is 1250 + 12 *
    /// 100 = 2450.
    /// </summary>
    private int _level = 12;

    public override void BindComponents()
    {
        base.BindComponents();
        // The number passed as user data is a string id: FormDevScreen keeps it in OnOpen and adds
        // that text to its info line, telling which route opened the form.
        On(btnByClass, () => GameEntry.UI?.OpenFormOfType<FormDevPanel>(9003));
        On(btnByName, () => GameEntry.UI?.OpenFormByName(nameof(FormDevPopup), 9004));
        On(btnById, () => GameEntry.UI?.OpenFormById(901, 9005));
        On(btnByFunc, () => GameEntry.UI?.OpenFunc(PopupFuncId));
        On(btnStackA, () => GameEntry.UI?.OpenFormOfType<FormDevStackA>());
        On(btnSpinner, ShowSpinner);
        On(btnChoiceTwo, () => UIExtension.ShowChoiceTips(ChoiceLayout.LeftYesRightNo, 9044, () => UIExtension.ShowTipsWithArg(9042, _level++), null));
        On(btnChoiceMiddleYes, () => UIExtension.ShowChoiceTips(ChoiceLayout.MiddleYes, 9045, () => UIExtension.ShowTips(TipsKind.ItemTips, 9040, GoldItemId, 250), null));
        On(btnChoiceMiddleNo, () => UIExtension.ShowChoiceTips(ChoiceLayout.MiddleNo, 9046, null, null));
        On(btnTipMap, () => UIExtension.ShowMapTips(9041));
        On(btnTipItem, () => UIExtension.ShowTips(TipsKind.ItemTips, 9040, GoldItemId, 1250 + _level * 100));
        On(btnTipCommon, () => UIExtension.ShowTipsWithArg(9042, _level++));
        On(btnTipEquip, () => UIExtension.ShowTips(TipsKind.Equips, 9043, SwordItemId, 1));
        On(btnDialog, ShowDialog);
        On(btnCommonWindow, () => FormCommonWindow.Show(9049, () => UIExtension.ShowTipsWithArg(9042, _level++), null));
        On(btnServerError, () => UIExtension.ShowServerErrorTips(4031, null));
        On(btnEnglish, () => GameEntry.SetLanguage(Language.English));
        On(btnChinese, () => GameEntry.SetLanguage(Language.Chinese));
    }

    /// <summary>
    /// A button left unassigned in the scene is skipped, so a partial layout still binds the rest.
    /// </summary>
    private static void On(Button? button, Action action) => button?.OnClick.AddListener(action);

    /// <summary>The spinner runs while the task manager's common group works (2 s of work here).</summary>
    private static void ShowSpinner()
    {
        var tasks = GameEntry.Task;
        if (tasks is null) return;
        // The task ends only when the delay calls routine.Complete; without that call it would
        // stay unfinished.
        tasks.AddTask(routine => UIScheduler.Delay(2f, routine.Complete));
    }

    private static void ShowDialog()
    {
        if (GameEntry.UI?.OpenFormOfType<FormDialog>() is not { } dialog) return;
        dialog.SetContent(UIExtension.GetString(9048), UIExtension.GetString(9047), DialogFormType.AffirmAndCancel, null, null);
    }

    /// <summary>
    /// The labels are formatted in code from localized strings, so a language change has to build
    /// them again.
    /// </summary>
    public override void OnLocalized() => Refresh();

    public override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        Refresh();
    }

    protected override void OnUpdate()
    {
        // Unscaled time keeps the labels updating while game time is paused. The quarter-second
        // step limits this path to about four rebuilds a second.
        var now = Engine.Timing.Time.UnscaledTime;
        if (now < _nextRefresh) return;
        _nextRefresh = now + 0.25f;
        Refresh();
    }

    private void Refresh()
    {
        var ui = GameEntry.UI;
        if (ui is null) return;
        if (lblStatus is not null)
        {
            _text.Clear();
            foreach (var f in ui.OpenForms)
            {
                if (_text.Length > 0) _text.Append(", ");
                _text.Append(f.FormName);
                if (f.FormCanvas is { } c) _text.Append(" (").Append(c.SortingOrder.ToString(CultureInfo.InvariantCulture)).Append(')');
                // The trailing mark stands for a form that is still in the open list but not
                // active.
                if (!f.IsActive()) _text.Append(" ⋯");
            }
            // The names must be turned into a string here, because the builder is cleared next and
            // reused for the pooled forms.
            var open = string.Format(CultureInfo.InvariantCulture, UIExtension.GetString(9050), _text.ToString());
            _text.Clear();
            foreach (var f in ui.Pool.PooledForms)
            {
                if (_text.Length > 0) _text.Append(", ");
                _text.Append(f.FormName);
            }
            lblStatus.Text = open + "\n" + string.Format(CultureInfo.InvariantCulture, UIExtension.GetString(9051), _text.Length == 0 ? "—" : _text.ToString());
        }
        if (lblScreen is not null)
        {
            // Without a device the size reads 0 by 0, and without a UIAdaptive component the
            // non-tablet text is chosen.
            var d = EngineRuntime.Current.Rendering.Device;
            var adaptive = GameEntry.Instance?.UIRootScaler?.GetComponent<UIAdaptive>();
            var match = UIExtension.GetString(adaptive is { IsTablet: true } ? 9057 : 9056);
            lblScreen.Text = string.Format(CultureInfo.InvariantCulture, UIExtension.GetString(9052), d?.Width ?? 0, d?.Height ?? 0, match);
        }
    }
}
