using Engine.Objects;
using Engine.Serialization;
using Engine.UI;
using Main;
using R3;
using TamselScript.AnalyticsModule;
using TamselScript.Data;

namespace TamselFramework;

/// <summary>
/// Base component of every form: it sits on the form's root object with the form's canvas, canvas group and
/// raycaster, keeps the form's Sys_UIForm row and does what opening and closing a form means (sort order, music,
/// analytics, the opened and closed notifications, hiding the forms the row names). The manager creates, opens,
/// closes and pools forms; game code never destroys one itself.
/// </summary>
public class UIBase : Behaviour
{
    public const string MissingCanvasGroupError = "===>需要隐藏的Canvas没有挂载CanvasGroup";

    [Serialized] protected UIAudioId _audioName;
    [Serialized] protected UIAudioId _audioNameForClose;

    private Sys_UIFormEntity? _formRow;
    private Canvas? _formCanvas;
    private CanvasGroup? _formCanvasGroup;
    private GraphicRaycaster? _formRaycaster;
    private OnActionHandler? _onOtherFormClosed;

    /// <summary>True while the form is shown; set with a notification on every show and hide.</summary>
    public ReactiveProperty<bool> Active { get; } = new(true);

    /// <summary>Run once, and cleared, when this form is the top of the back stack again.</summary>
    [Main.OptionalSeam("set by whoever opens a form over this one and wants word of its return")]
    public Action? OnBack { get; set; }

    public Sys_UIFormEntity? FormRow => _formRow;
    public Canvas? FormCanvas { get => _formCanvas; set => _formCanvas = value; }
    public CanvasGroup? FormCanvasGroup { get => _formCanvasGroup; set => _formCanvasGroup = value; }
    public GraphicRaycaster? FormRaycaster { get => _formRaycaster; set => _formRaycaster = value; }

    /// <summary>Scaled game seconds at which the form was last closed (the pool's expiry reads it).</summary>
    public float CloseTime { get; set; }

    /// <summary>A question the player must answer first: forms of its group opened after it go under it.</summary>
    public virtual bool KeepsOnTop => false;

    public UIAudioId OpenSound { get => _audioName; set => _audioName = value; }
    public UIAudioId CloseSound { get => _audioNameForClose; set => _audioNameForClose = value; }

    /// <summary>The row's id, 0 before the manager set the row.</summary>
    public int FormId => _formRow?.Id ?? 0;

    /// <summary>The form name (the row's asset file name), "" before the row is set.</summary>
    public string FormName => _formRow is null ? "" : Sys_UIFormDBModel.FormName(_formRow.AssetPath);

    /// <summary>Set once by the manager right after creating the form.</summary>
    public void SetFormRow(Sys_UIFormEntity row) => _formRow ??= row;

    public bool IsActive() => Active.Value;

    /// <summary>Asks the manager to close this form, then plays the close sound (also when the form was not open).</summary>
    public void Close()
    {
        GameEntry.UI?.CloseForm(this);
        UIServices.PlaySound(_audioNameForClose);
    }

    public void EnableRaycast()
    {
        if (_formRaycaster is not null) _formRaycaster.Enabled = true;
    }

    public void DisableRaycast()
    {
        if (_formRaycaster is not null) _formRaycaster.Enabled = false;
    }

    // ---- Engine callbacks mapped to the form's own steps ----

    protected sealed override void OnCreate()
    {
        // Made with the form, for its first frame.
        _disableNavigation = DisableButtonNavigation;
        BindComponents();
    }

    private Action? _disableNavigation;
    protected sealed override void OnEnable() => OnShown();
    protected sealed override void OnDisable() => OnHidden();
    protected sealed override void OnStart() => OnFirstFrame();

    protected sealed override void OnDestroy()
    {
        RemoveClosedListener();
        OnDestroyed();
        Active.Dispose();
    }

    // ---- The form's steps, in slot order ----

    /// <summary>Called by the manager on every open, with the open's user data (the base ignores it).</summary>
    public virtual void OnOpen(object? userData)
    {
        var row = _formRow;
        var manager = GameEntry.UI;
        if (row is null) return;
        if (row.SkipLayerOrder != 1) manager?.Layers.SetLayer(this, true);
        if (row.BgmId > 0) UIServices.PlayOverrideBGM?.Invoke(row.BgmId);
        UIServices.ReportForm(AnalyticsEvent.OPEN_UI_FORM, row.Id);
        if (row.TopStateItems.Length > 0 && manager is not null)
        {
            manager.CommonEvent.Dispatch(CommonEventDefine.UIOpenedNotify, row);
            _onOtherFormClosed ??= OnOtherFormClosed;
            manager.CommonEvent.AddListener(CommonEventDefine.UIClosedNotify, _onOtherFormClosed);
        }
        if (row.HideForms.Length > 0) SetListedFormsShown(row.HideForms, false);
    }

    /// <summary>When the component is created: takes the raycaster (adding one), the canvas and the canvas group.</summary>
    public virtual void BindComponents()
    {
        _formRaycaster = GetComponent<GraphicRaycaster>() ?? SceneObject.AddComponent<GraphicRaycaster>();
        _formCanvas = GetComponent<Canvas>();
        _formCanvasGroup = GetComponent<CanvasGroup>();
    }

    /// <summary>When the form object is destroyed (released from the pool).</summary>
    public virtual void OnDestroyed() { }

    /// <summary>Once, just before the form's first frame.</summary>
    public virtual void OnFirstFrame()
    {
        var time = GameEntry.Time;
        if (time is not null) time.RunNextFrame(_disableNavigation ??= DisableButtonNavigation);
        else DisableButtonNavigation();
    }

    /// <summary>Called by the manager when the form closes: gives back its order, music, then hides and pools it.</summary>
    public virtual void OnClose()
    {
        var row = _formRow;
        var manager = GameEntry.UI;
        if (row is null) return;
        if (row.SkipLayerOrder != 1) manager?.Layers.SetLayer(this, false);
        if (row.BgmId > 0) UIServices.EndOverrideBGM?.Invoke();
        CloseTime = Engine.Timing.Time.TimeSinceStart;
        if (manager is not null)
        {
            manager.HideForm(this);
            manager.Pool.Put(this);
        }
        UIServices.ReportForm(AnalyticsEvent.CLOSE_UI_FORM, row.Id);
        if (row.TopStateItems.Length > 0 && manager is not null)
        {
            manager.CommonEvent.Dispatch(CommonEventDefine.UIClosedNotify, row);
            RemoveClosedListener();
        }
        if (row.HideForms.Length > 0) SetListedFormsShown(row.HideForms, true);
    }

    /// <summary>Each time the form object is enabled: the open sound.</summary>
    public virtual void OnShown() => UIServices.PlaySound(_audioName);

    /// <summary>Each time the form object is disabled.</summary>
    public virtual void OnHidden() { }

    // ---- Helpers ----

    private void OnOtherFormClosed(object? parameter)
    {
        if (parameter is not Sys_UIFormEntity closed || _formCanvas is null || _formRow is null) return;
        var manager = GameEntry.UI;
        if (manager is null) return;
        if (_formCanvas.SortingOrder == manager.Layers.CurrentOrder(this) && closed.Id != _formRow.Id)
            manager.CommonEvent.Dispatch(CommonEventDefine.UIOpenedNotify, _formRow);
    }

    private void RemoveClosedListener()
    {
        if (_onOtherFormClosed is not null) GameEntry.UI?.CommonEvent.RemoveListener(CommonEventDefine.UIClosedNotify, _onOtherFormClosed);
    }

    private void SetListedFormsShown(string names, bool shown)
    {
        var manager = GameEntry.UI;
        if (manager is null) return;
        foreach (var raw in names.Split(','))
        {
            var name = raw.Trim();
            if (name.Length == 0) continue;
            var form = manager.GetForm<UIBase>(name);
            if (form is null || form.FormRow is null) continue;
            if (form.FormCanvasGroup is null)
            {
                if (shown) Engine.Logging.EngineLog.Error(MissingCanvasGroupError);
                else GameEntry.LogError(LogCategory.UI, MissingCanvasGroupError);
                continue;
            }
            form.FormCanvasGroup.Alpha = shown ? 1f : 0f;
            if (shown) form.EnableRaycast();
            else form.DisableRaycast();
        }
    }

    /// <summary>No button under the form, inactive ones included, moves the selection with the arrow keys.</summary>
    private void DisableButtonNavigation()
    {
        if (!IsAlive(this)) return;
        // One list for every form's look-up, with room for a busy form's buttons: a first frame makes none.
        var found = s_selectables;
        found.Clear();
        SceneObject.GetComponentsInChildren(found, includeInactive: true);
        foreach (var b in found) b.Navigation = NavigationMode.None;
        found.Clear();
    }

    private static readonly List<Selectable> s_selectables = new(256);
}
