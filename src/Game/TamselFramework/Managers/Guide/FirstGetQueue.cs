using R3;
using TamselScript.ItemModule;
using TamselScript.UI;

namespace TamselFramework;

/// <summary>
/// The first-get popups waiting their turn: one shows at a time, none while a guide runs or a cut-scene plays
/// (those are shown when it stops). A popup once shown is recorded as a finished guide task, so it never comes
/// twice; an id already waiting is not queued again.
/// </summary>
public sealed class FirstGetQueue
{
    private readonly Queue<(int Id, int ItemId, int Count)> _waiting = new();
    private readonly ReactiveProperty<bool> _showing;
    private readonly Func<int, bool> _isRecorded;
    private readonly Action<int> _record;
    private readonly Func<bool> _isHeldBack;
    private readonly Func<FormFirstGet?> _openForm;
    private IDisposable? _watch;

    /// <param name="showing">True while a popup is up; the guides wait on it.</param>
    /// <param name="isHeldBack">True while a guide runs or a cut-scene plays.</param>
    public FirstGetQueue(ReactiveProperty<bool> showing, Func<int, bool> isRecorded, Action<int> record, Func<bool> isHeldBack, Func<FormFirstGet?> openForm)
    {
        _showing = showing;
        _isRecorded = isRecorded;
        _record = record;
        _isHeldBack = isHeldBack;
        _openForm = openForm;
    }

    public int Waiting => _waiting.Count;

    public void Queue(int id, int itemId, int count)
    {
        if (_isRecorded(id) || _waiting.Any(w => w.Id == id)) return;
        _waiting.Enqueue((id, itemId, count));
        ShowNext();
    }

    /// <summary>Shows the next waiting popup unless one shows or the game holds them back.</summary>
    public void ShowNext()
    {
        if (_showing.Value || _waiting.Count == 0 || _isHeldBack()) return;
        var (id, itemId, count) = _waiting.Dequeue();
        _record(id);
        if (_openForm() is not { } form)
        {
            GameEntry.LogInfo(LogCategory.Guide, "first get {0}: the popup cannot open", itemId);
            return;
        }
        _showing.Value = true;
        _watch?.Dispose();
        form.ShowItem(new ItemDataObj { Uid = id, ItemId = itemId, Count = count });
        Watch(form);
    }

    // Apart from the checks above: the watch's closure over the form would be made at the entry of the method that
    // holds it, also by every call that finds nothing to show (each guide's end asks).
    private void Watch(FormFirstGet form)
    {
        // A close that shows the next item at once still hands the old "false" to this new watch: the form's
        // own value tells.
        _watch = form.IsShowing.Where(s => !s && !form.IsShowing.Value).Take(1).Subscribe(_ =>
        {
            _watch = null;
            _showing.Value = false;
            ShowNext();
        });
    }
}
