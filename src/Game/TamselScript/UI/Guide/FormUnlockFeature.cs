using System.Numerics;
using Engine.Rendering;
using Engine.Serialization;
using Engine.UI;
using TamselFramework;

namespace TamselScript.UI;

/// <summary>
/// The fly-in of a newly unlocked hub button: its icon and name pop up in the middle of the screen, hold a moment,
/// then fly to the button's place and shrink into it; the finish action runs as the card lands.
/// </summary>
public class FormUnlockFeature : UIFormBase
{
    public const float PopSeconds = 0.25f;
    public const float HoldSeconds = 1.1f;
    public const float FlySeconds = 0.6f;

    [Serialized] public RectTransform? card;
    [Serialized] public Image? icon;
    [Serialized] public Label? title;

    private Vector3 _start;
    private double _began = -1;
    private Action? _finish;

    /// <summary>Where the card lands (world position of the button).</summary>
    public Vector2 TargetPosition { get; set; }

    public bool IsPlaying => _began >= 0;

    public void SetIcon(Sprite? sprite)
    {
        if (icon is null) return;
        icon.Sprite = sprite;
        icon.Enabled = sprite is not null;
    }

    public void SetTitle(string? text)
    {
        if (title is not null) title.Text = text ?? "";
    }

    public void PlayUnlockAnimation(Action? finish)
    {
        _finish = finish;
        if (card is null)
        {
            Land(close: true);
            return;
        }
        card.LocalPosition = Vector3.Zero;
        card.LocalScale = Vector3.Zero;
        _start = card.Position;
        _began = Engine.EngineRuntime.Current.Clock.UnscaledTime;
    }

    protected override void OnUpdate()
    {
        if (_began < 0 || card is null) return;
        var t = (float)(Engine.EngineRuntime.Current.Clock.UnscaledTime - _began);
        if (t < PopSeconds)
        {
            var s = EaseOutBack(t / PopSeconds);
            card.LocalScale = new Vector3(s, s, 1f);
            return;
        }
        if (t < PopSeconds + HoldSeconds)
        {
            card.LocalScale = Vector3.One;
            return;
        }
        var f = Math.Clamp((t - PopSeconds - HoldSeconds) / FlySeconds, 0f, 1f);
        var e = f * f * (3f - 2f * f);
        var target = new Vector3(TargetPosition, _start.Z);
        card.Position = Vector3.Lerp(_start, target, e);
        var scale = 1f - 0.7f * e;
        card.LocalScale = new Vector3(scale, scale, 1f);
        if (f >= 1f) Land(close: true);
    }

    private void Land(bool close)
    {
        _began = -1;
        var finish = _finish;
        _finish = null;
        if (close) Close();
        finish?.Invoke();
    }

    public override void OnHidden()
    {
        // Closed by something else mid-flight: the unlock still lands.
        if (_began >= 0) Land(close: false);
        base.OnHidden();
    }

    private static float EaseOutBack(float x)
    {
        const float c1 = 1.70158f, c3 = c1 + 1f;
        var u = x - 1f;
        return 1f + c3 * u * u * u + c1 * u * u;
    }
}
