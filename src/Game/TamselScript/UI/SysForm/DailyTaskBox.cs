/*
 * Shows one activity box from two reactive values: whoever owns the box writes Num and State, and
 * the subscriptions made in OnCreate redraw the title, sprite and mark until OnDestroy drops them.
 */
using Engine.Objects;
using Engine.Rendering;
using Engine.Serialization;
using Engine.UI;
using R3;
using TamselScript.Data;

namespace TamselScript.UI;

/// <summary>One activity-box marker over the activity bar: its threshold, open or closed, and a mark while claimable.</summary>
public sealed class DailyTaskBox : Behaviour
{
    [Serialized] public Label? _title;
    [Serialized] public UIAnimButton? _button;
    [Serialized] public Image? _image;
    [Serialized] public Sprite? _spriteOpen;
    [Serialized] public Sprite? _spriteClose;
    [Serialized] public SceneObject? _objGet;

    public int BoxId { get; set; }
    public ReactiveProperty<int> Num { get; } = new(0);
    public ReactiveProperty<DailyTaskState> State { get; } = new(DailyTaskState.Unfinish);
    public UIAnimButton? Button => _button;

    private IDisposable? _subscriptions;

    protected override void OnCreate()
    {
        // Subscribing to a reactive property delivers its current value at once, so the box is
        // drawn here already, with "0" and the closed sprite if nothing was set before.
        _subscriptions = Disposable.Combine(
            Num.Subscribe(n =>
            {
                if (_title is not null) _title.Text = n.ToString(System.Globalization.CultureInfo.InvariantCulture);
            }),
            State.Subscribe(s =>
            {
                // Only Finish shows the open sprite; a box in Reward still looks closed and is
                // told apart by the mark.
                if (_image is not null) _image.Sprite = s == DailyTaskState.Finish ? _spriteOpen : _spriteClose;
                _objGet?.SetActive(s == DailyTaskState.Reward);
            }));
    }

    protected override void OnDestroy() => _subscriptions?.Dispose();
}
