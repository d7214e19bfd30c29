using System.Numerics;
using Main;

namespace TamselScript.UI;

/// <summary>
/// The HUD layer that makes reward icons fly to the top bar while the game screen runs. It follows two events of
/// the common bus, each carrying a pooled <see cref="Message"/>: "CommonEventDefine.ShowScreenReward" (particles
/// emitted at a start point and pulled to a target per reward, every arrival running the reward's action) and
/// "CommonEventDefine.ShowScreenRewardThrow" (icons tweened from the start point to the targets). This part holds
/// the message and the rules; the form's view draws the particles and icons.
/// </summary>
public sealed partial class FormScreenReward
{
    public const float IdleSecondsBeforeCleanup = 5f;
    public const float ThrowDuration = 1f;
    public const float ThrowScale = 2f;
    public const int MaxParticlesPerReward = 20;

    /// <summary>
    /// One batch of rewards, four parallel lists (entry i is one reward). The sender takes it from the class-object
    /// pool and hands it over with the event; the form gives it back cleared and the sender must not touch it again.
    /// </summary>
    public sealed class Message
    {
        public Vector2 StartPoint;
        public List<Vector2> TargetPoints { get; } = new();
        public List<int> IconIds { get; } = new();
        public List<int> Counts { get; } = new();
        public List<Action?> ArrivalActions { get; } = new();

        /// <summary>Adds one reward.</summary>
        public Message Add(Vector2 target, int iconId, int count, Action? onArrival = null)
        {
            TargetPoints.Add(target);
            IconIds.Add(iconId);
            Counts.Add(count);
            ArrivalActions.Add(onArrival);
            return this;
        }

        public int Count => Math.Min(Math.Min(TargetPoints.Count, IconIds.Count), Math.Min(Counts.Count, ArrivalActions.Count));

        public void Clear()
        {
            StartPoint = default;
            TargetPoints.Clear();
            IconIds.Clear();
            Counts.Clear();
            ArrivalActions.Clear();
        }
    }

    /// <summary>A message from the shared pool, started at a point.</summary>
    public static Message TakeMessage(Vector2 start)
    {
        var message = MainEntry.ClassObjectPool.Dequeue<Message>();
        message.Clear();
        message.StartPoint = start;
        return message;
    }

    /// <summary>Gives a used message back to the pool, cleared.</summary>
    public static void GiveBack(Message message)
    {
        message.Clear();
        MainEntry.ClassObjectPool.Enqueue(message);
    }
}

/// <summary>What the screen-reward rules ask of the view that draws them.</summary>
public interface IScreenRewardView
{
    /// <summary>
    /// Creates one target at <paramref name="target"/> and one emitter at <paramref name="start"/>, whose particles
    /// (the icon's sprite) are pulled to the target; emits <paramref name="particles"/> at once. When
    /// <paramref name="onArrival"/> is set it replaces the target's arrival listeners and runs for every particle that
    /// reaches it; when it is not, the target's listeners stay.
    /// </summary>
    void EmitToTarget(Vector2 start, Vector2 target, int iconId, int particles, Action? onArrival);

    /// <summary>Removes every target and emitter.</summary>
    void ClearTargets();

    /// <summary>One icon copy at <paramref name="start"/>, scaled to 2, moved to <paramref name="target"/> in the given time, then removed.</summary>
    void ThrowIcon(Vector2 start, Vector2 target, int iconId, float duration);
}

/// <summary>
/// The rules of the screen-reward layer: at most 20 particles per reward, one thrown icon per unit (no cap), the
/// message back to the pool once used, and every target and emitter removed together 5 seconds after the last
/// particle batch (each batch restarts the countdown; thrown icons do not touch it).
/// </summary>
public sealed class ScreenRewardPlayer
{
    private readonly IScreenRewardView _view;
    private float _idle;

    public ScreenRewardPlayer(IScreenRewardView view) => _view = view;

    /// <summary>True while the cleanup countdown runs (the form's per-frame subscription is alive).</summary>
    public bool IsCounting { get; private set; }

    public float IdleTime => _idle;

    public void OnShowReward(FormScreenReward.Message message)
    {
        for (var i = 0; i < message.Count; i++)
            _view.EmitToTarget(message.StartPoint, message.TargetPoints[i], message.IconIds[i],
                Math.Clamp(message.Counts[i], 0, FormScreenReward.MaxParticlesPerReward), message.ArrivalActions[i]);
        FormScreenReward.GiveBack(message);
        _idle = 0;
        IsCounting = true;
    }

    public void OnThrowReward(FormScreenReward.Message message)
    {
        for (var i = 0; i < message.Count; i++)
            for (var n = 0; n < message.Counts[i]; n++)
                _view.ThrowIcon(message.StartPoint, message.TargetPoints[i], message.IconIds[i], FormScreenReward.ThrowDuration);
        FormScreenReward.GiveBack(message);
    }

    /// <summary>The per-frame step while counting: after 5 idle seconds every target and emitter goes.</summary>
    public void Tick(float deltaTime)
    {
        if (!IsCounting) return;
        _idle += deltaTime;
        if (_idle < FormScreenReward.IdleSecondsBeforeCleanup) return;
        _idle = 0;
        _view.ClearTargets();
        IsCounting = false;
    }
}
