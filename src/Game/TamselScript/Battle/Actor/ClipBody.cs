using System.Numerics;
using Engine.Timing;

namespace TamselScript.Battle;

/// <summary>
/// The body of a creature in a headless battle: plays clips from the clip library on the battle's timers, raising
/// their events through the bound actions and completing after their length; counts hit shakes and colour
/// flashes. A new clip replaces the one playing, whose events and completion then never come.
/// </summary>
public sealed class ClipBody : IActorRender
{
    private readonly Creature _owner;
    private readonly BattleClipLibrary _clips;
    private readonly Action?[] _bindings = new Action?[5];
    private readonly Action _onTimer;
    private BattleClip? _clip;
    private float _speed = 1f;
    private double _startTime;
    private int _nextEvent;
    private Action? _onComplete;
    private DelayHandle _timer;

    public ClipBody(Creature owner, BattleClipLibrary clips)
    {
        _owner = owner;
        _clips = clips;
        _onTimer = OnTimer;
    }

    public string CurrentClip => _clip?.Name ?? "";
    public int HitShakes { get; private set; }
    public int ColorFlashes { get; private set; }
    public int LastColor { get; private set; }
    public int Facing { get; private set; } = 2;
    public Vector2 Position => _owner.Position;

    public float PlayAnim(string animName, bool isLoop, Action? onComplete, Action<int>? onFailed, AnimSpeedMode mode)
    {
        var clip = _clips.Find(animName);
        if (clip is null || clip.Length <= 0f)
        {
            onFailed?.Invoke(-1);
            return 0f;
        }
        _timer.Cancel();
        var speed = mode == AnimSpeedMode.AtkSpeedMode ? _owner.GetAtkSpeed() : 1f;
        _speed = speed > 0f ? speed : 1f;
        _clip = clip;
        _startTime = _owner.World.Timers.Now;
        _nextEvent = 0;
        _onComplete = isLoop ? null : onComplete;
        _loop = isLoop;
        Arm();
        return clip.Length / _speed;
    }

    private bool _loop;

    private void Arm()
    {
        var clip = _clip!;
        var now = _owner.World.Timers.Now;
        var due = _nextEvent < clip.Events.Length ? clip.Events[_nextEvent].Time / _speed : clip.Length / _speed;
        _timer = _owner.World.Timers.Delay((float)(_startTime + due - now), _onTimer);
    }

    private void OnTimer()
    {
        var clip = _clip;
        if (clip is null) return;
        if (_nextEvent < clip.Events.Length)
        {
            var type = clip.Events[_nextEvent++].Type;
            if (type == AnimEventType.ChangeColor) PlayColorEffect(106);
            else _bindings[(int)type]?.Invoke();
            // A bound action may have started another clip.
            if (!ReferenceEquals(_clip, clip) || _timer.IsPending) return;
            Arm();
            return;
        }
        if (_loop)
        {
            _startTime += clip.Length / _speed;
            _nextEvent = 0;
            Arm();
            return;
        }
        _clip = null;
        var done = _onComplete;
        _onComplete = null;
        done?.Invoke();
    }

    public void SetAnimEventAction(AnimEventType eventType, Action? action)
    {
        if (action is null || !eventType.IsBindable()) return;
        _bindings[(int)eventType] = action;
    }

    public void PlayColorEffect(int id)
    {
        ColorFlashes++;
        LastColor = id;
    }

    public void PlayHitShake() => HitShakes++;

    public void FaceTo(Vector2 aim, bool isDirection)
    {
        if (!isDirection) aim -= _owner.Position;
        Facing = aim.X < 0f ? 1 : 2;
    }

    public void PlayEffect(int effectId, int fromId, Action? onComplete) => onComplete?.Invoke();

    /// <summary>As a new body: no clip playing, its timer and bound actions gone, nothing counted.</summary>
    public void Reset()
    {
        _timer.Cancel();
        _timer = default;
        Array.Clear(_bindings);
        _clip = null;
        _speed = 1f;
        _startTime = 0;
        _nextEvent = 0;
        _onComplete = null;
        _loop = false;
        HitShakes = 0;
        ColorFlashes = 0;
        LastColor = 0;
        Facing = 2;
    }
}
