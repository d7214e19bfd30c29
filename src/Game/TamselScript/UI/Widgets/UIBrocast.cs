using System.Collections;
using System.Numerics;
using Engine;
using Engine.Objects;
using Engine.Routines;
using Engine.Serialization;
using Engine.Timing;
using Engine.UI;
using TamselFramework;
using Transform = Engine.Objects.Transform;

namespace TamselScript.UI;

/// <summary>
/// The hub's announcement ticker: one-line hints queued by the broadcast manager scroll from right to left across a
/// strip with the announcer icon, each message twice, in queue order. The strip shows while messages run and hides
/// when the queue is empty after the last repeat; the queue is looked at every 10 seconds. The strip runs under the
/// mission bar while the bar shows, and in the bar's place once the bar shows nothing (the main line done).
/// </summary>
public sealed class UIBrocast : Behaviour
{
    public const float ReferenceWidth = 812f;
    public const float CheckInterval = 10f;
    public const string StartState = "Start";
    public const string StopState = "Stop";
    public static readonly Vector2 StartPosition = new(500f, 0f);

    /// <summary>The strip; active only while the marquee runs.</summary>
    [Serialized] public Transform? parent;
    [Serialized] public Image? broadcastManIcon;
    [Serialized] public Label? marqueeText;
    [Serialized] public float parentWith = ReferenceWidth;
    /// <summary>Seconds a line as wide as the strip takes to cross it on an 812-pixel-wide screen.</summary>
    [Serialized] public float moveTime = 2f;
    [Serialized] public UIAnimator? parentAnim;
    /// <summary>The mission bar, a sibling of this rect; none keeps the rect where the layout put it.</summary>
    [Serialized] public RectTransform? m_Under;
    /// <summary>Canvas units between the bar's bottom and the strip's top.</summary>
    [Serialized] public float m_Gap = 14f;

    private bool _initialised;
    private BroadcastManager? _source;
    private RectTransform? _textRect;
    private RectTransform? _movingRect;
    private float _speed;
    private float _nextCheckTime;

    /// <summary>Where the messages come from: the event manager's broadcast manager unless another is set.</summary>
    public BroadcastManager? Source { get => _source; set => _source = value; }

    public bool Initialised => _initialised;
    public bool Running { get; private set; }
    public string CurrentText { get; private set; } = "";
    /// <summary>How many times the current message has scrolled so far.</summary>
    public int ShownCount { get; private set; }
    /// <summary>Canvas units per second of the line now scrolling; negative is leftwards.</summary>
    public float Speed => _speed;
    public float NextCheckTime => _nextCheckTime;
    /// <summary>Seconds the last line took to scroll.</summary>
    public float LastDuration { get; private set; }

    protected override void OnCreate() => Initialise();

    private void Initialise()
    {
        if (_initialised) return;
        _source ??= GameEntry.Event?.Broadcast;
        parentWith = ReferenceWidth;
        moveTime = moveTime * ScreenWidth() / ReferenceWidth;
        _initialised = true;
        _textRect = marqueeText?.RectTransform;
        // The bar's pointing hand hangs below its card, over the strip's place: drawn after the strip, it stays whole.
        if (m_Under is { } bar && EngineObject.IsAlive(bar) && ReferenceEquals(bar.Parent, Transform.Parent) && Transform.GetSiblingIndex() > bar.GetSiblingIndex())
            Transform.SetSiblingIndex(bar.GetSiblingIndex());
    }

    private static float ScreenWidth()
    {
        var device = EngineRuntime.Current.Rendering.Device;
        if (device is { Width: > 0 }) return device.Width;
        return UISystem.Current.ScreenWidth;
    }

    /// <summary>Seconds a line of the given width takes to scroll from its start to past the strip.</summary>
    public float ScrollSeconds(float width) =>
        MathF.Abs(parentWith) < 1e-6f ? 0f : (width + ReferenceWidth) * moveTime / ReferenceWidth;

    protected override void OnLateUpdate()
    {
        if (!_initialised) return;
        if (parent is { SceneObject.ActiveSelf: true }) Place();
        if (Time.TimeSinceStart > _nextCheckTime)
        {
            if (!Running && _source is { HasBroadcast: true })
            {
                Running = true;
                StartRoutine(Marquee());
            }
            _nextCheckTime = Time.TimeSinceStart + CheckInterval;
        }
        if (_movingRect is { } moving && EngineObject.IsAlive(moving))
        {
            var p = moving.AnchoredPosition;
            p.X += _speed * Time.DeltaTime;
            moving.AnchoredPosition = p.X < -(ReferenceWidth + moving.Width) ? StartPosition : p;
        }
    }

    private IEnumerator Marquee()
    {
        var source = _source;
        if (source is null)
        {
            Running = false;
            yield break;
        }
        parent?.SceneObject.SetActive(true);
        Place();
        parentAnim?.Play(StartState, 0, 0f);
        GameEntry.Audio?.PlayUIAudio(UIAudioId.UIBroadcast_Show);
        while (true)
        {
            if (!source.HasBroadcast && ShownCount >= source.RepeatCount)
            {
                Finish();
                yield break;
            }
            PickLine(source);
            if (marqueeText is not null)
            {
                marqueeText.Text = CurrentText;
                if (_textRect is not null) LayoutRebuilder.ForceRebuildLayoutImmediate(_textRect);
            }
            yield return null;

            var width = 0f;
            if (_textRect is not null)
            {
                _textRect.AnchoredPosition = StartPosition;
                width = _textRect.Width;
            }
            var duration = ScrollSeconds(width);
            LastDuration = duration;
            _movingRect = _textRect;
            _speed = duration > 0f ? -(width + ReferenceWidth) / duration : 0f;
            yield return new WaitSeconds(duration);
        }
    }

    /// <summary>
    /// Under the mission bar while it shows one of its faces; in the bar's band, centred on it, once it shows none,
    /// so no gap is left where the bar was. Follows the bar's drawn size (it grows in a landscape window).
    /// </summary>
    public void Place()
    {
        if (m_Under is not { } bar || !EngineObject.IsAlive(bar) || Transform is not RectTransform self) return;
        var holder = self.ParentRect;
        if (holder is null || holder.Height <= 0f) return;
        var unit = holder.WorldBounds.Height / holder.Height;
        if (!(unit > 0f) || !float.IsFinite(unit)) return;
        var barBox = bar.WorldBounds;
        var box = self.WorldBounds;
        // UI space runs Y up: a rect's Y is its bottom edge.
        var top = HudReadableScale.Shows(bar) ? barBox.Y - m_Gap * unit : barBox.YMax - (barBox.Height - box.Height) / 2f;
        var dy = (top - box.YMax) / unit;
        if (MathF.Abs(dy) < 0.01f) return;
        self.AnchoredPosition += new Vector2(0f, dy);
    }

    // Each message scrolls RepeatCount times before the next is taken.
    private void PickLine(BroadcastManager source)
    {
        if (ShownCount > 0 && ShownCount < source.RepeatCount)
        {
            ShownCount++;
            return;
        }
        Take(source);
        ShownCount = 1;
    }

    private void Take(BroadcastManager source)
    {
        var (iconId, textId) = source.DequeueBroadcast();
        CurrentText = UIExtension.GetString(textId);
        var icon = broadcastManIcon;
        UIExtension.TryLoadIcon(iconId, s =>
        {
            if (icon is not null && EngineObject.IsAlive(icon)) icon.OverrideSprite = s;
        });
    }

    private void Finish()
    {
        _movingRect = null;
        ShownCount = 0;
        Running = false;
        if (marqueeText is not null) marqueeText.Text = "";
        parent?.SceneObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        _initialised = false;
        StopAllRoutines();
    }
}
