using Engine.Serialization;
using Main;
using R3;
using TamselScript.ItemModule;

namespace TamselScript.UI;

/// <summary>
/// A red-dot badge. Shown, it binds to its kind's node (or its own path), re-checks its kind and shows the
/// node's count; it re-checks again when the checker's change flag moves or a matching item event arrives.
/// Hidden or destroyed, it unbinds. A view is bound to a node at most once.
/// </summary>
public class RedDotView : Engine.Objects.Behaviour, IRedDotView
{
    [Serialized] protected int _redCount;
    [Serialized] protected string _path = "";
    [Serialized] public RedDotCheckKind CheckEnum;

    private readonly OnActionHandler _onEvent;
    private IDisposable? _changeFlag;
    private CommonEvent? _listening;
    private string? _listeningKey;
    private string _boundPath = "";

    public RedDotView() => _onEvent = OnEvent;

    public List<int>? EventIds { get; private set; }

    public string Path => _path;
    public int Count => _redCount;

    private static RedDotCheckMgr Checks => RedDotCheckMgr.Instance;

    protected override void OnCreate() => WatchChangeFlag();

    /// <summary>For the badge's life; a badge whose kind is set after creation (built in code) starts it when first shown.</summary>
    private void WatchChangeFlag()
    {
        if (_changeFlag is not null) return;
        var flag = Checks.GetChecker(CheckEnum)?.RedDotChanged((int)CheckEnum);
        _changeFlag = flag?.Subscribe(_ => Checks.CheckAndUpdate(CheckEnum));
    }

    protected override void OnEnable()
    {
        WatchChangeFlag();
        if (Checks.GetChecker(CheckEnum)?.RefreshEventName((int)CheckEnum) is { } key)
        {
            _listening = ItemServices.Events();
            _listeningKey = key;
            _listening?.AddListener(key, _onEvent);
        }
        if (CheckEnum != RedDotCheckKind.None && Checks.NodeKey(CheckEnum) is { } nodeKey)
        {
            EventIds = Checks.EventIds(CheckEnum).ToList();
            _path = nodeKey;
            Checks.CheckAndUpdate(CheckEnum);
        }
        if (_path.Length > 0) Bind(_path);
    }

    protected override void OnDisable()
    {
        if (_listeningKey is not null) _listening?.RemoveListener(_listeningKey, _onEvent);
        _listening = null;
        _listeningKey = null;
        Unbind();
    }

    protected override void OnDestroy()
    {
        _changeFlag?.Dispose();
        _changeFlag = null;
        Unbind();
    }

    /// <summary>Binds to a path of the data the view shows (a hero's own node); always refreshes.</summary>
    public void SetPath(string path)
    {
        if (!string.Equals(path, _path, StringComparison.Ordinal))
        {
            Unbind();
            _path = path ?? "";
            if (_path.Length > 0) Bind(_path);
        }
        Refresh();
    }

    public void Refresh()
    {
        var count = _path.Length > 0 ? RedDotSystem.Instance.GetCount(_path) : 0;
        SetDotVisible(count > 0);
        _redCount = count;
    }

    protected virtual void SetDotVisible(bool visible) { }

    private void Bind(string path)
    {
        if (_boundPath.Length > 0 && !string.Equals(_boundPath, path, StringComparison.Ordinal)) Unbind();
        _boundPath = path;
        RedDotSystem.Instance.AddView(path, this);
        Refresh();
    }

    private void Unbind()
    {
        if (_boundPath.Length == 0) return;
        RedDotSystem.Instance.RemoveView(_boundPath, this);
        _boundPath = "";
    }

    private void OnEvent(object? argument)
    {
        if (EventIds is null || argument is not int id) return;
        if (EventIds.Contains(id)) Checks.CheckAndUpdate(CheckEnum);
    }
}
