using System.Globalization;
using Engine.Objects;
using Engine.Rendering;
using Engine.Serialization;
using Engine.UI;
using R3;

namespace TamselScript.UI;

/// <summary>
/// A progress bar with "current/max" and an optional level, with its own look once full. The text shows the
/// current count as it is (12/10) while the bar stops at full; nothing shows until the current count is set.
/// </summary>
public sealed class ExpSlider : Behaviour
{
    [Serialized] public Sprite? BgLevelMax;
    [Serialized] public Sprite? BgLevelNormal;
    [Serialized] public Sprite? BarMax;
    [Serialized] public Sprite? BarNormal;
    [Serialized] public Image? ImgBgLevel;
    [Serialized] public Image? ImgBar;
    [Serialized] public Slider? Slider;
    [Serialized] public Label? TitleLevel;
    [Serialized] public Label? TitleExp;

    private readonly CompositeDisposable _subscriptions = new();
    private bool _bound;

    public ReactiveProperty<int> Level { get; } = new(0);
    /// <summary>−1 until a count is given.</summary>
    public ReactiveProperty<int> ExpCurrent { get; } = new(-1);
    public ReactiveProperty<int> ExpMax { get; } = new(0);
    /// <summary>The full look is on.</summary>
    public bool IsFull { get; private set; }

    protected override void OnCreate() => BindComponents();

    public void BindComponents()
    {
        if (_bound) return;
        _bound = true;
        Level.Subscribe(OnLevelChanged).AddTo(_subscriptions);
        ExpMax.Where(static m => m > 0).Subscribe(OnExpMaxChanged).AddTo(_subscriptions);
        ExpCurrent.Where(static c => c >= 0).Subscribe(OnExpCurrentChanged).AddTo(_subscriptions);
    }

    private void OnLevelChanged(int level)
    {
        if (TitleLevel is not null) TitleLevel.Text = level.ToString(CultureInfo.InvariantCulture);
    }

    private void OnExpMaxChanged(int max)
    {
        if (Slider is not null) Slider.MaxValue = max;
        SetText(ExpCurrent.Value, max);
    }

    private void OnExpCurrentChanged(int current)
    {
        var max = ExpMax.Value;
        if (Slider is not null)
        {
            Slider.MaxValue = max;
            Slider.Value = Math.Min(max, current);
        }
        SetText(current, max);
        SetFull(current >= max);
    }

    private void SetText(int current, int max)
    {
        if (TitleExp is not null) TitleExp.Text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", current, max);
    }

    public void SetFull(bool full)
    {
        IsFull = full;
        if (ImgBgLevel is not null) ImgBgLevel.Sprite = full ? BgLevelMax : BgLevelNormal;
        if (ImgBar is not null) ImgBar.Sprite = full ? BarMax : BarNormal;
    }

    protected override void OnDestroy() => _subscriptions.Dispose();
}
