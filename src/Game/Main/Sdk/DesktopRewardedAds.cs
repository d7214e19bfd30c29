using System.Globalization;
using Engine;
using Engine.Input;
using Engine.Logging;
using Engine.Timing;

namespace Main;

/// <summary>
/// The desktop mediation SDK: a simulated network. A load completes after <see cref="LoadSeconds"/> (or with a
/// scripted failure); a show covers the window with a stand-in ad that counts down <see cref="AdSeconds"/> and
/// has a close button. Closing after the countdown earns the reward (reward, then hidden); closing earlier only
/// hides it. In headless runs the ad closes itself when the countdown ends unless <see cref="AutoClose"/> is
/// turned off. Every callback is raised on the main thread.
/// </summary>
public sealed class DesktopRewardedAds : IRewardedAdSdk, IDisposable
{
    public const string Placement = "desktop-simulated";
    public const int NotReadyCode = -24;

    private readonly HashSet<string> _ready = new(StringComparer.Ordinal);
    private readonly HashSet<string> _loading = new(StringComparer.Ordinal);
    private readonly Action _frameHook;
    private SimulatedAdOverlay? _overlay;
    private string _showingUnit = "";
    private double _shownAt;
    private bool _clicked;
    private bool _initialised;
    private int _escTakenFrame = -1;

    public DesktopRewardedAds(double adSeconds = 5, double loadSeconds = 1)
    {
        AdSeconds = adSeconds;
        LoadSeconds = loadSeconds;
        AutoClose = Engine.Platform.Application.IsHeadless;
        _frameHook = OnFrame;
        EngineLog.Info("Rewarded ads: desktop adapter; ads are simulated on screen and no ad network is contacted.");
    }

    public double AdSeconds { get; set; }
    public double LoadSeconds { get; set; }

    /// <summary>Close the ad by itself once the countdown is over (headless runs).</summary>
    public bool AutoClose { get; set; }

    /// <summary>Outcomes of the next loads, in order: none for success, an error for a failed load. Empty: success.</summary>
    public Queue<AdErrorInfo?> ScriptedLoads { get; } = new();

    /// <summary>The next show fails to display.</summary>
    public bool FailNextDisplay { get; set; }

    /// <summary>Real times of every load the game asked for.</summary>
    public List<double> LoadRequestTimes { get; } = new();

    public bool HasSdkKey { get; private set; }
    public bool IsShowing => _overlay is not null;

    /// <summary>This frame's Esc closed the ad: it is spent, and closes nothing under the ad.</summary>
    public bool TookEscThisFrame => _escTakenFrame == Time.FrameCount;
    public string CountryCode { get; private set; } = "";

    /// <summary>Seconds left of the countdown of the ad on screen (0 when none or when it is over).</summary>
    public double SecondsLeft => IsShowing ? Math.Max(0, AdSeconds - (SdkDispatcher.Now - _shownAt)) : 0;

    public SimulatedAdOverlay? Overlay => _overlay;

    public event Action? Initialized;
    public event Action<string, AdInfo>? Loaded;
    public event Action<string, AdErrorInfo>? LoadFailed;
    public event Action<string, AdInfo>? Displayed;
    public event Action<string, AdInfo>? Clicked;
    public event Action<string, AdInfo>? RevenuePaid;
    public event Action<string, AdInfo>? Hidden;
    public event Action<string, AdErrorInfo, AdInfo>? DisplayFailed;
    public event Action<string, AdReward, AdInfo>? RewardReceived;

    public void SetSdkKey(string sdkKey) => HasSdkKey = !string.IsNullOrEmpty(sdkKey);

    public void Initialize()
    {
        SdkDispatcher.EnsurePump();
        CountryCode = CurrentCountry();
        SdkDispatcher.Post(() =>
        {
            _initialised = true;
            Initialized?.Invoke();
        });
    }

    public void LoadRewardedAd(string adUnitId)
    {
        LoadRequestTimes.Add(SdkDispatcher.Now);
        if (!_initialised || _ready.Contains(adUnitId) || !_loading.Add(adUnitId)) return;
        SdkDispatcher.Schedule(LoadSeconds, () =>
        {
            _loading.Remove(adUnitId);
            var outcome = ScriptedLoads.Count > 0 ? ScriptedLoads.Dequeue() : null;
            if (outcome is not null)
            {
                LoadFailed?.Invoke(adUnitId, outcome);
                return;
            }
            _ready.Add(adUnitId);
            Loaded?.Invoke(adUnitId, Info(adUnitId));
        });
    }

    public bool IsRewardedAdReady(string adUnitId) => _ready.Contains(adUnitId);

    public void ShowRewardedAd(string adUnitId)
    {
        var info = Info(adUnitId);
        if (!_ready.Contains(adUnitId) || IsShowing || FailNextDisplay)
        {
            FailNextDisplay = false;
            SdkDispatcher.Post(() => DisplayFailed?.Invoke(adUnitId, new AdErrorInfo(NotReadyCode, "The ad could not be shown."), info));
            return;
        }
        _ready.Remove(adUnitId);
        _showingUnit = adUnitId;
        _shownAt = SdkDispatcher.Now;
        _clicked = false;
        _overlay = new SimulatedAdOverlay(this);
        EngineRuntime.Current.Rendering.AddOverlay(_overlay);
        SdkDispatcher.AddFrameHook(_frameHook);
        SdkDispatcher.Post(() =>
        {
            Displayed?.Invoke(adUnitId, info);
            RevenuePaid?.Invoke(adUnitId, info);
        });
    }

    /// <summary>Closes the ad on screen as its close button does.</summary>
    public void Close()
    {
        if (_overlay is null) return;
        var earned = SecondsLeft <= 0;
        var unit = _showingUnit;
        var info = Info(unit);
        EngineRuntime.Current.Rendering.RemoveOverlay(_overlay);
        SdkDispatcher.RemoveFrameHook(_frameHook);
        _overlay = null;
        _showingUnit = "";
        SdkDispatcher.Post(() =>
        {
            if (earned) RewardReceived?.Invoke(unit, new AdReward("reward", 1), info);
            Hidden?.Invoke(unit, info);
        });
    }

    private void OnFrame()
    {
        if (_overlay is null) return;
        if (Input.GetMouseButtonDown(MouseButton.Left))
        {
            var p = Input.MousePosition;
            if (_overlay.CloseButton.Contains(p))
            {
                Close();
                return;
            }
            if (!_clicked && _overlay.AdArea.Contains(p))
            {
                _clicked = true;
                var unit = _showingUnit;
                var info = Info(unit);
                SdkDispatcher.Post(() => Clicked?.Invoke(unit, info));
            }
        }
        if (Input.GetKeyDown(Key.Escape))
        {
            _escTakenFrame = Time.FrameCount;
            Close();
            return;
        }
        if (AutoClose && SecondsLeft <= 0) Close();
    }

    private static AdInfo Info(string unit) => new(unit, IRewardedAdSdk.OwnNetworkName, Placement, 0.0, "exact");

    private static string CurrentCountry()
    {
        try { return RegionInfo.CurrentRegion.TwoLetterISORegionName; }
        catch (ArgumentException) { return ""; }
    }

    public void Dispose()
    {
        if (_overlay is not null) EngineRuntime.Current.Rendering.RemoveOverlay(_overlay);
        SdkDispatcher.RemoveFrameHook(_frameHook);
        _overlay = null;
    }
}
