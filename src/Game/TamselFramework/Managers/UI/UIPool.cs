using Engine.Objects;
using Main;
using TamselScript.Data;

namespace TamselFramework;

/// <summary>
/// The closed forms, oldest close first. Opening a form takes its pooled copy back; a copy that stayed closed longer
/// than <see cref="Expire"/> is destroyed by the check that runs once per <see cref="ClearInterval"/>, unless its row
/// keeps it in the pool for good.
/// </summary>
public sealed class UIPool
{
    public const string ExpireKey = "UI_Expire";
    public const string ClearIntervalKey = "UI_ClearInterval";

    private readonly UIManager _manager;
    // Room for the kinds of form a session closes from the start: a close in play does not grow the list.
    private readonly List<UIBase> _pooled = new(PooledRoom);
    private const int PooledRoom = 32;

    internal UIPool(UIManager manager, float expire, float clearInterval)
    {
        _manager = manager;
        Expire = expire;
        ClearInterval = clearInterval;
    }

    public IReadOnlyList<UIBase> PooledForms => _pooled;
    public float Expire { get; set; }
    public float ClearInterval { get; set; }
    public float LastClearTime { get; private set; }

    /// <summary>The first pooled form with the id, shown and out of the pool; null when there is none.</summary>
    public UIBase? Take(int id)
    {
        for (var i = 0; i < _pooled.Count; i++)
        {
            var form = _pooled[i];
            if (form.FormId != id) continue;
            _manager.ShowForm(form);
            _pooled.RemoveAt(i);
            return form;
        }
        return null;
    }

    public void Put(UIBase form)
    {
        if (!_pooled.Contains(form)) _pooled.Add(form);
    }

    public UIBase? Find(int id)
    {
        foreach (var f in _pooled)
            if (f.FormId == id) return f;
        return null;
    }

    /// <summary>Destroys the form and lets go of its template asset.</summary>
    public void Release(UIBase form)
    {
        _pooled.Remove(form);
        if (!EngineObject.IsAlive(form)) return;
        var obj = form.SceneObject;
        var id = obj.InstanceId;
        SceneObject.DestroyImmediate(obj);
        _manager.Resources?.Pool.ReleaseInstanceResource(id);
    }

    /// <summary>Once per clear interval of scaled game time: the expired forms go.</summary>
    public void Tick()
    {
        var now = Engine.Timing.Time.TimeSinceStart;
        if (now <= LastClearTime + ClearInterval) return;
        LastClearTime = now;
        ReleaseExpired();
    }

    /// <summary>Walks the pool oldest first without a copy: the check runs while a screen is up and should allocate nothing.</summary>
    public void ReleaseExpired()
    {
        var now = Engine.Timing.Time.TimeSinceStart;
        for (var i = 0; i < _pooled.Count;)
        {
            var form = _pooled[i];
            if (form.FormRow?.KeepInPool == 1 || !(now > form.CloseTime + Expire))
            {
                i++;
                continue;
            }
            Release(form);
            // Released forms leave the list; one the release kept (or put back) is passed over.
            if (i < _pooled.Count && ReferenceEquals(_pooled[i], form)) i++;
        }
    }

    public void ReleaseAll()
    {
        foreach (var form in _pooled.ToArray())
        {
            GameEntry.Log(LogCategory.Resource, "释放==" + (EngineObject.IsAlive(form) ? form.SceneObject.Name : ""));
            Release(form);
        }
    }

    public void ReleaseByName(string name)
    {
        var row = DataTableManager.Instance?.Sys_UIForm?.GetByName(name);
        if (row is null) return;
        if (Find(row.Id) is { } form) Release(form);
    }
}
