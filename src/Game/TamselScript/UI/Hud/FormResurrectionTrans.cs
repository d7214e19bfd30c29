using Engine.Objects;
using Engine.Serialization;
using Engine.UI;

namespace TamselScript.UI;

/// <summary>
/// The resurrection bar of a fallen hero: it drains in 100 steps over the hero's revive time (5 s for a hero the
/// hero store does not have), from 0.99 at once to empty at 0.99 of that time. It holds the uid it counts for; 0 when free.
/// </summary>
public class FormResurrectionTrans : Behaviour
{
    public const int Steps = 100;
    public const float DefaultReviveSeconds = 5f;

    [Serialized] public Image? fill;

    private float _interval;
    private float _elapsed;
    private int _step;
    private bool _running;

    public int HeroUid { get; private set; }

    public void StartCountdown(int uid)
    {
        _hideDue = false;
        SceneObject.SetActive(true);
        HeroUid = uid;
        if (fill is not null) fill.FillAmount = 0f;
        var revive = UIDieList.World.ReviveSeconds(uid) ?? DefaultReviveSeconds;
        _elapsed = 0f;
        _step = 0;
        // No revive time: nothing to count down (a zero interval would never end a frame's ticks).
        _running = revive > 0f;
        if (!_running) return;
        _interval = revive / Steps;
        Tick();
    }

    /// <summary>One step: the fill shows the steps still to come.</summary>
    private void Tick()
    {
        _step++;
        if (fill is not null) fill.FillAmount = (Steps - _step) / (float)Steps;
        if (_step >= Steps) _running = false;
    }

    public void StopCountdown()
    {
        _running = false;
        HeroUid = 0;
    }

    /// <summary>
    /// Stops the countdown; the bar is hidden on its next update, not in this call, and kept for the next fall (its
    /// overlay queues it). A bar counting again by then stays shown.
    /// </summary>
    public void Hide()
    {
        StopCountdown();
        _hideDue = true;
    }

    private bool _hideDue;

    protected override void OnDestroy() => StopCountdown();

    protected override void OnUpdate()
    {
        if (_hideDue)
        {
            _hideDue = false;
            if (HeroUid == 0)
            {
                SceneObject.SetActive(false);
                return;
            }
        }
        Advance(Engine.Timing.Time.DeltaTime);
    }

    public void Advance(float deltaTime)
    {
        if (!_running) return;
        _elapsed += deltaTime;
        while (_running && _elapsed >= _interval)
        {
            _elapsed -= _interval;
            Tick();
        }
    }
}
