using System.Globalization;
using System.Numerics;
using Engine.Serialization;
using Engine.UI;
using Main;
using TamselFramework;

namespace TamselScript.UI;

/// <summary>
/// The scene-loading screen: a black iris closes over the old scene, the progress shows with a rotating illustrated
/// tip, and the iris opens again on the new scene, after which the screen closes itself.
/// </summary>
public class FormLoading : UIFormBase
{
    private const double CompleteEpsilon = 0.00001;

    [Serialized] public Image? frameImg;
    [Serialized] public Image? bigFrameImg;
    [Serialized] public UIBlackBg? hole;
    [Serialized] public Label? txtTip;
    [Serialized] public Label? bigTxtTip;
    [Serialized] public Scrollbar? m_Scrollbar;
    /// <summary>The tips in the order they are shown, one per load.</summary>
    [Serialized] public List<LoadingTip> _loadingIconAndStringIds = new();

    private readonly OnActionHandler _onProgress;
    private bool _listening;

    public FormLoading() => _onProgress = OnLoadingProgress;

    /// <summary>The tip shown during the current load; -1 before the first.</summary>
    public int TipIndex { get; private set; } = -1;

    public override void BindComponents()
    {
        base.BindComponents();
        if (hole is not null) hole.OnClose = Close;
    }

    public override void OnShown()
    {
        base.OnShown();
        if (txtTip is not null) txtTip.Text = "";
        if (m_Scrollbar is not null)
        {
            m_Scrollbar.Size = 0f;
            // The last load hid the bar at its end; this load shows it again.
            m_Scrollbar.SceneObject.SetActive(true);
        }
        TipIndex++;
        if (TipIndex >= _loadingIconAndStringIds.Count) TipIndex = 0;
        // This load's tip at once: the first progress can come frames later, and the last load's tip would show.
        ShowTip();
        if (!_listening)
        {
            MainEntry.SysDataMgr.AddListener(CheckVersionEvent.LoadingSceneUpdate, _onProgress);
            _listening = true;
        }
    }

    public override void OnHidden()
    {
        _hold = null;
        _openWaiting = false;
        if (_listening)
        {
            MainEntry.SysDataMgr.RemoveListener(CheckVersionEvent.LoadingSceneUpdate, _onProgress);
            _listening = false;
        }
        base.OnHidden();
    }

    /// <summary>The iris is shut: the screen covers everything.</summary>
    public bool IsHoleClosed => hole is not null && hole.IsClosed;

    /// <summary>Closes the iris on the screen's centre; the callback runs once the screen is black.</summary>
    public void PlayHoleClose(Action? callback)
    {
        if (hole is null) { callback?.Invoke(); return; }
        hole.ShrinkHoleTo(Vector2.Zero, Vector2.Zero, callback);
    }

    /// <summary>Opens the iris on the new scene; the screen closes when it is fully open. Held (see <see cref="HoldHoleShut"/>), it opens once the hold lets go.</summary>
    public void PlayHoleOpen()
    {
        if (_hold is not null)
        {
            _openWaiting = true;
            return;
        }
        if (hole is null) { Close(); return; }
        hole.OpenHole();
    }

    /// <summary>Longest a hold keeps the iris shut, in real seconds: a scene that never gets ready still opens.</summary>
    public const float MostHoldSeconds = 3f;

    private Func<bool>? _hold;
    private float _holdLeft;
    private bool _openWaiting;

    /// <summary>Whether the iris waits for a hold to let go before it opens.</summary>
    public bool IsHeld => _hold is not null;

    /// <summary>
    /// The iris stays shut until <paramref name="ready"/> holds (at most <see cref="MostHoldSeconds"/>): the new scene
    /// is still being set under it. Only while the screen is up; the hold ends with the screen.
    /// </summary>
    public void HoldHoleShut(Func<bool> ready)
    {
        if (!IsActive()) return;
        _hold = ready;
        _holdLeft = MostHoldSeconds;
    }

    protected override void OnLateUpdate()
    {
        base.OnLateUpdate();
        if (_hold is null) return;
        _holdLeft -= Engine.Timing.Time.UnscaledDeltaTime;
        if (!_hold() && _holdLeft > 0f) return;
        _hold = null;
        if (!_openWaiting) return;
        _openWaiting = false;
        PlayHoleOpen();
    }

    /// <summary>Progress of the scene load, a boxed float from 0 to 1.</summary>
    public void OnLoadingProgress(object? parameter)
    {
        var p = parameter switch { float f => f, double d => (float)d, _ => 0f };
        if (m_Scrollbar is not null) m_Scrollbar.Size = p;
        if (Math.Abs(p - 1.0) < CompleteEpsilon)
        {
            m_Scrollbar?.SceneObject.SetActive(false);
            if (txtTip is not null) txtTip.Text = "";
            return;
        }
        m_Scrollbar?.SceneObject.SetActive(true);
        // The tip is set when the screen shows; progress only redoes it when the tip list changed since.
        if (_shownTip != (TipIndex, _loadingIconAndStringIds.Count)) ShowTip();
        if (txtTip is not null) txtTip.Text = string.Format(CultureInfo.InvariantCulture, "{0}%", (int)Math.Floor(p * 100.0));
    }

    private (int Index, int Count) _shownTip = (-1, -1);

    private void ShowTip()
    {
        _shownTip = (TipIndex, _loadingIconAndStringIds.Count);
        if (_loadingIconAndStringIds.Count == 0)
        {
            frameImg?.SceneObject.SetActive(true);
            bigFrameImg?.SceneObject.SetActive(false);
            if (bigTxtTip is not null) bigTxtTip.Text = "";
            return;
        }
        frameImg?.SceneObject.SetActive(false);
        bigFrameImg?.SceneObject.SetActive(true);
        var tip = _loadingIconAndStringIds[Math.Clamp(TipIndex, 0, _loadingIconAndStringIds.Count - 1)];
        if (bigTxtTip is not null) bigTxtTip.Text = UIExtension.GetString(tip.StringId);
        var frame = bigFrameImg;
        UIExtension.TryLoadIcon(tip.IconId, s => { if (frame is not null) frame.OverrideSprite = s; });
    }
}
