using System.Globalization;
using Engine.Objects;
using Engine.Rendering;
using Engine.Serialization;
using Engine.Tweening;
using Engine.UI;
using Main;
using TamselFramework;
using TamselScript.ItemModule;

namespace TamselScript.UI;

/// <summary>
/// A top-bar counter of one resource: hidden for id 0, else its icon and count, or with a slider the count over
/// its capacity with a short green flash that fades back to white; redrawn when the resource changes.
/// </summary>
public sealed class ResourceDetial : Behaviour
{
    public const float FlashSeconds = 0.01f;
    public const float FadeSeconds = 1f;
    public static readonly Color FlashColor = Color.FromFloats(0f, 1f, 0f, 1f);

    [Serialized] public Label? _txtCount;
    [Serialized] public Image? ItemIcon;
    [Serialized] public Slider? slider;
    [Serialized] private int m_ResourceId;

    private readonly OnActionHandler _onUpdateBar;
    private CommonEvent? _listening;
    private TweenAnimation? _sliderAnimation;
    private Tweener<Color>? _flash;
    private Tweener<Color>? _fade;

    public ResourceDetial() => _onUpdateBar = OnUpdateBar;

    public int ResourceId => m_ResourceId;

    /// <summary>Binds the counter to a resource; 0 hides it.</summary>
    public void SetResource(int resourceId)
    {
        m_ResourceId = resourceId;
        SceneObject.SetActive(resourceId != 0);
        if (resourceId == 0) return;
        Redraw();
        var iconId = DataTableManager.Instance?.Sys_ItemId?.Get(resourceId, log: false)?.IconId ?? 0;
        UIExtension.TryLoadIcon(iconId, sprite => UIExtension.SetSprite(ItemIcon, sprite));
    }

    protected override void OnStart() => _sliderAnimation = slider?.SceneObject.GetComponentInChildren<TweenAnimation>();

    protected override void OnEnable()
    {
        _listening = ItemServices.Events();
        _listening?.AddListener(ItemEventDefine.UpdateBar, _onUpdateBar);
        Redraw();
    }

    protected override void OnDisable()
    {
        _listening?.RemoveListener(ItemEventDefine.UpdateBar, _onUpdateBar);
        _listening = null;
    }

    protected override void OnDestroy()
    {
        _flash?.Kill();
        _fade?.Kill();
    }

    private void OnUpdateBar(object? parameter)
    {
        if (parameter is int id && id == m_ResourceId) Redraw();
    }

    private void Redraw()
    {
        if (_txtCount is null || m_ResourceId < 1) return;
        var count = GameEntry.Item?.GetItemCount(m_ResourceId) ?? 0;
        // Written into the label from a buffer on the stack: every pick-up redraws the count.
        Span<char> chars = stackalloc char[48];
        count.TryFormat(chars, out var n, default, CultureInfo.InvariantCulture);
        if (slider is null)
        {
            _txtCount.SetText(chars[..n]);
            return;
        }
        var cap = GameEntry.Item is null ? 1 : Math.Max(1, ItemTools.ResourceCap(m_ResourceId));
        chars[n++] = '/';
        cap.TryFormat(chars[n..], out var m, default, CultureInfo.InvariantCulture);
        _txtCount.SetText(chars[..(n + m)]);
        Flash(_txtCount);
        slider.Value = count / (float)cap;
        _sliderAnimation?.Restart();
    }

    /// <summary>Green at once, then back to white over a second; both tweens are made once and restarted.</summary>
    private void Flash(Label text)
    {
        _fade ??= Tweens.To(() => text.Color, c => text.Color = c, Color.White, FadeSeconds).SetAutoKill(false).SetTarget(text);
        _fade.Pause();
        if (_flash is null)
        {
            _flash = Tweens.To(() => text.Color, c => text.Color = c, FlashColor, FlashSeconds).SetAutoKill(false).SetTarget(text)
                .OnComplete(() => _fade.Restart());
            return;
        }
        _flash.Restart();
    }
}
