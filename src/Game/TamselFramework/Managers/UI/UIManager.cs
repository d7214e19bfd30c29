using System.Numerics;
using Engine;
using Engine.Logging;
using Engine.Objects;
using Engine.Serialization;
using Engine.UI;
using Main;
using R3;
using TamselScript.Data;

namespace TamselFramework;

/// <summary>
/// The form manager (<see cref="GameEntry.UI"/>): opens forms by their Sys_UIForm row (by id, name, class name or
/// Sys_Func row) under their UI group, keeps the open forms in opening order, a back stack of full-screen forms, the
/// groups' sort-order counters and a pool of closed forms that are reused and expire. It publishes the form opened
/// last and whether only the base forms are open. Main thread only.
/// </summary>
public sealed class UIManager
{
    public const string RepeatOpenTrace = "不重复打开同一个UI窗口==";
    public const string MissingFormComponentError = "该UI界面没有挂载UIBase脚本==";

    /// <summary>
    /// The forms that count as "base": the HUD and overlays that are always there. The guide's hole mask (3801) is one:
    /// it opens with the first guide and stays open, empty, between guides, like the guide's input form (24).
    /// </summary>
    public static readonly IReadOnlySet<int> BaseFormIds = new HashSet<int> { 2, 58, 3, 21, 23, 4, 8, 5, 17, 57, 6, 11, 24, 3801 };

    private readonly List<UIBase> _openForms = new();
    private readonly List<UIBase> _backStack = new();
    private readonly Dictionary<byte, UIGroup> _groups = new();
    private readonly List<UIBase> _autoCloseScratch = new();
    private readonly CommonEvent _ownBus = new();

    public UIManager() : this(GradeParam(UIPool.ExpireKey), GradeParam(UIPool.ClearIntervalKey)) { }

    public UIManager(float expire, float clearInterval)
    {
        Pool = new UIPool(this, expire, clearInterval);
        LoadFormAsset = LoadFromResources;
    }

    public IReadOnlyList<UIBase> OpenForms => _openForms;
    /// <summary>Most recent first.</summary>
    public IReadOnlyList<UIBase> BackStack => _backStack;
    public UILayer Layers { get; } = new();
    public IReadOnlyDictionary<byte, UIGroup> Groups => _groups;
    public UIPool Pool { get; }
    public DropItemMgr? DropItems { get; private set; }

    /// <summary>The id of the form opened last; every open notifies, also of the same id.</summary>
    public ReactiveProperty<int> CurrentFormId { get; } = new(0);

    /// <summary>True when every open form is a base form (also when none is open); notifies on change.</summary>
    public ReactiveProperty<bool> OnlyBaseFormsOpen { get; } = new(false);

    /// <summary>Reference width over height of the root canvas scaler, read at <see cref="Init()"/>.</summary>
    public float CanvasRatio { get; private set; }
    /// <summary>Screen width over height; follows the window when it changes by more than 0.1.</summary>
    public float ScreenAspect { get; private set; }
    public float LastAspect { get; private set; }

    /// <summary>
    /// The resource loader the form templates and icons come from, given by whoever builds the manager. Never taken
    /// from the tables' static instance: after a restart in one process that is the last game's loader, which nothing
    /// drives any more, so its loads would never be answered.
    /// </summary>
    public ResourceLoaderManager? Resources { get; set; }

    /// <summary>Loads a form template by asset path, synchronously; the resource loader by default.</summary>
    public Func<string, ResourceEntity?> LoadFormAsset { get; set; }

    /// <summary>The bus of the opened and closed notifications: the framework's common bus.</summary>
    public CommonEvent CommonEvent => GameEntry.Event?.CommonEvent ?? _ownBus;

    private static Sys_UIFormDBModel? FormTable => DataTableManager.Instance?.Sys_UIForm;

    private static float GradeParam(string key) => MainEntry.ParamsSettings.GetGradeParamData(key, MainEntry.CurrDeviceGrade);

    // ---- Set-up and per frame ----

    /// <summary>From the framework root's start: the element registry, the canvas ratio, the groups and counters, the aspect.</summary>
    public void Init()
    {
        var root = GameEntry.Instance;
        Init(root?.UIGroups ?? new List<UIGroup>(), root?.UIRootScaler);
    }

    public void Init(IEnumerable<UIGroup> groups, CanvasScaler? rootScaler)
    {
        DropItems = new DropItemMgr();
        DropItems.RegisterFactories();
        var reference = rootScaler?.ReferenceResolution ?? new System.Numerics.Vector2(720, 1280);
        CanvasRatio = reference.Y > 0 ? reference.X / reference.Y : 0f;
        var list = groups.Where(g => g is not null).ToList();
        _groups.Clear();
        foreach (var g in list) _groups[g.Id] = g;
        Layers.Init(_groups.Values);
        ScreenAspect = CurrentAspect();
    }

    /// <summary>Once per frame from the framework root's late update: the aspect, then the pool's expiry check.</summary>
    public void OnLateUpdate()
    {
        var aspect = CurrentAspect();
        if (MathF.Abs(aspect - LastAspect) > 0.1f)
        {
            LastAspect = aspect;
            ScreenAspect = aspect;
        }
        Pool.Tick();
    }

    private static float CurrentAspect()
    {
        var d = EngineRuntime.Current.Rendering.Device;
        return d is null || d.Height <= 0 ? 0f : d.Width / (float)d.Height;
    }

    // ---- Opening ----

    public T? OpenFormOfType<T>(object? userData = null) where T : UIBase => OpenFormByName(typeof(T).Name, userData) as T;

    public UIBase? OpenFormByName(string name, object? userData = null) => OpenFormByRow(FormTable?.GetByName(name), userData);

    public UIBase? OpenFormById(int id, object? userData = null) => OpenFormByRow(FormTable?.Get(id), userData);

    /// <summary>The parameter goes as boxed user data only when it is 1 or more.</summary>
    public UIBase? OpenFormWithParam(int id, int param) => OpenFormById(id, param >= 1 ? param : null);

    /// <summary>The form of a Sys_Func row, with the row's parameter as user data when it is 1 or more.</summary>
    public UIBase? OpenFunc(int funcId)
    {
        var row = DataTableManager.Instance?.Sys_Func?.Get(funcId);
        if (row is null || row.FormId < 1) return null;
        return OpenFormById(row.FormId, row.FormParam >= 1 ? row.FormParam : null);
    }

    /// <summary>Opens the form of the command unless the world holds forms back (it never does).</summary>
    public UIBase? RunOpenCommand(UIOpenCommand command) => TamselScript.WorldModule.WorldTool.IsBusy() ? null : OpenFunc((int)command);

    public UIBase? OpenFormByRow(Sys_UIFormEntity? row, object? userData = null)
    {
        if (row is null) return null;
        if (row.AllowMultiple == 0 && IsFormOpen(row.Id))
        {
            GameEntry.Log(LogCategory.Framework, RepeatOpenTrace + row.Id + "  " + row.AssetPath);
            return null;
        }
        var form = Pool.Take(row.Id);
        if (form is not null)
        {
            _openForms.Add(form);
            UpdateBackStack(row, form, true);
        }
        else
        {
            form = Create(row);
            if (form is null) return null;
        }
        form.OnOpen(userData);
        RaiseKeptOnTop(form);
        RefreshOnlyBaseFormsOpen();
        SetForced(CurrentFormId, row.Id);
        return form;
    }

    /// <summary>A waiting question of the opened form's group takes the group's next order again, over the new form.</summary>
    private void RaiseKeptOnTop(UIBase opened)
    {
        if (opened.FormRow is not { } row) return;
        for (var i = 0; i < _openForms.Count; i++)
        {
            var form = _openForms[i];
            if (form == opened || !form.KeepsOnTop || form.FormRow is not { SkipLayerOrder: not 1 } kept || kept.UIGroupId != row.UIGroupId) continue;
            if (EngineObject.IsAlive(form) && form.FormCanvas is { } canvas && opened.FormCanvas is { } over && canvas.SortingOrder <= over.SortingOrder)
                Layers.SetLayer(form, true);
        }
    }

    private UIBase? Create(Sys_UIFormEntity row)
    {
        if (!_groups.TryGetValue(row.UIGroupId, out var group) || group.Group is null || !EngineObject.IsAlive(group.Group))
        {
            GameEntry.LogError(LogCategory.UI, $"form {row.Id} ({row.AssetPath}) is in UI group {row.UIGroupId}, which is not set up; it is not opened");
            return null;
        }
        var entity = LoadFormAsset(row.AssetPath);
        if (entity?.Target is not Template template)
        {
            if (entity is not null) GameEntry.LogError(LogCategory.UI, $"form {row.Id}: {row.AssetPath} is not a form template");
            return null;
        }
        var obj = SceneObject.Instantiate(template, group.Group);
        if (entity.ResourceName is not null) Resources?.Pool.RegisterInstanceResource(obj.InstanceId, entity);
        var form = obj.GetComponent<UIBase>();
        if (form is null)
        {
            GameEntry.LogError(LogCategory.Framework, MissingFormComponentError + obj.Name);
            form = obj.AddComponent<UIBase>();
        }
        if (form.FormCanvas is null) form.FormCanvas = obj.GetComponent<Canvas>() ?? obj.AddComponent<Canvas>();
        form.FormCanvas.OverrideSorting = true;
        if (!BaseFormIds.Contains(row.Id)) DimWholeWindow(obj);
        _openForms.Add(form);
        UpdateBackStack(row, form, true);
        form.SetFormRow(row);
        return form;
    }

    /// <summary>
    /// A modal form's dim (a plain colour stretched over the whole form) covers the whole window: in a window wider
    /// than the UI's column the world beside the column would otherwise stay bright, and a press there would miss it.
    /// </summary>
    internal static void DimWholeWindow(SceneObject form)
    {
        var root = form.Transform;
        for (var i = 0; i < root.ChildCount; i++)
        {
            if (root.GetChild(i) is not RectTransform rt || rt.AnchorMin != Vector2.Zero || rt.AnchorMax != Vector2.One
                || rt.SizeDelta != Vector2.Zero || rt.AnchoredPosition != Vector2.Zero) continue;
            if (rt.SceneObject.GetComponent<Image>() is { Sprite: null } dim) dim.FillWindow = true;
        }
    }

    private ResourceEntity? LoadFromResources(string path)
    {
        var loader = Resources;
        if (loader is null)
        {
            GameEntry.LogError(LogCategory.UI, $"no resource loader to load the form {path} from");
            return null;
        }
        return loader.LoadMainAssetEntity(path);
    }

    // ---- Closing ----

    public void CloseForm(UIBase? form)
    {
        if (form is null || !EngineObject.IsAlive(form) || !form.Active.Value) return;
        if (!_openForms.Remove(form)) return;
        form.OnClose();
        if (form.FormRow is { } row) UpdateBackStack(row, form, false);
        RefreshOnlyBaseFormsOpen();
    }

    /// <summary>Closes the first open form with the id.</summary>
    public void CloseFormById(int id)
    {
        foreach (var f in _openForms)
            if (f.FormId == id) { CloseForm(f); return; }
    }

    public void CloseFormByName(string name)
    {
        if (FormTable?.GetByName(name) is { } row) CloseFormById(row.Id);
    }

    public void CloseFormOfType<T>() where T : UIBase => CloseFormByName(typeof(T).Name);

    /// <summary>Closes the form (with its close sound) and destroys it at once instead of pooling it.</summary>
    public void CloseAndDestroyForm(UIBase form)
    {
        form.Close();
        // A form hidden in the back stack is not active, so closing passed it by: once destroyed it is open nowhere.
        if (_openForms.Remove(form))
        {
            _backStack.Remove(form);
            RefreshOnlyBaseFormsOpen();
        }
        Pool.Release(form);
    }

    /// <summary>Closes, in opening order, every open form whose row closes on teleport.</summary>
    public void CloseAutoCloseForms()
    {
        foreach (var f in _openForms)
            if (f.FormRow?.CloseOnTeleport == true) _autoCloseScratch.Add(f);
        foreach (var f in _autoCloseScratch) f.Close();
        _autoCloseScratch.Clear();
    }

    // ---- Queries and helpers ----

    public bool IsFormOpen(int id)
    {
        foreach (var f in _openForms)
            if (f.FormId == id) return true;
        return false;
    }

    /// <summary>The first open form of the name's row, else its pooled copy.</summary>
    public T? GetForm<T>(string name) where T : UIBase
    {
        var row = FormTable?.GetByName(name);
        if (row is null) return null;
        foreach (var f in _openForms)
            if (f.FormId == row.Id) return f as T;
        return Pool.Find(row.Id) as T;
    }

    public UIGroup? GetGroup(byte id) => _groups.GetValueOrDefault(id);

    public void HideOtherFormsInGroup(UIBase form) => SetOtherFormsAlpha(form, 0f);
    public void ShowOtherFormsInGroup(UIBase form) => SetOtherFormsAlpha(form, 1f);

    private void SetOtherFormsAlpha(UIBase form, float alpha)
    {
        var group = form.FormRow?.UIGroupId;
        foreach (var f in _openForms)
        {
            if (ReferenceEquals(f, form) || f.FormRow?.UIGroupId != group || f.FormCanvasGroup is null) continue;
            f.FormCanvasGroup.Alpha = alpha;
        }
    }

    public void HideForm(UIBase form)
    {
        SetForced(form.Active, false);
        form.SceneObject.SetActive(false);
    }

    public void ShowForm(UIBase form)
    {
        SetForced(form.Active, true);
        form.SceneObject.SetActive(true);
    }

    public void RemoveFromOpenList(UIBase form) => _openForms.Remove(form);

    public void RefreshOnlyBaseFormsOpen()
    {
        var only = true;
        foreach (var f in _openForms)
            if (!BaseFormIds.Contains(f.FormId)) { only = false; break; }
        OnlyBaseFormsOpen.Value = only;
    }

    public void UpdateBackStack(Sys_UIFormEntity row, UIBase form, bool opening)
    {
        if (row.UseBackStack != 1) return;
        if (opening)
        {
            if (_backStack.Count > 0) HideForm(_backStack[0]);
            _backStack.Insert(0, form);
            return;
        }
        _backStack.Remove(form);
        if (_backStack.Count == 0) return;
        var top = _backStack[0];
        var onBack = top.OnBack;
        top.OnBack = null;
        onBack?.Invoke();
        ShowForm(top);
    }

    private static void SetForced<T>(ReactiveProperty<T> property, T value)
    {
        if (EqualityComparer<T>.Default.Equals(property.Value, value)) property.ForceNotify();
        else property.Value = value;
    }
}
