using Engine.Objects;
using TamselFramework;
using TamselScript.Data;

namespace TamselScript.WorldModule;

/// <summary>
/// On a map's land: the main light alternates between the day and the night intensity of the map's Map_Light
/// row, on a one-second count; a change of light takes the row's change seconds and adds to the phase.
/// </summary>
public sealed class MapLandCtrl : Behaviour
{
    public int MapId;
    public MapLight? mainLight;
    /// <summary>Seconds left in the current phase.</summary>
    public float duraction;
    public float changeDurationForShow;
    public bool IsNight;

    private Map_LightEntity? _row;
    private float _changeDuration;
    private float _mid;
    private float _day;
    private float _night;
    private bool _changing;
    private float _from;
    private float _to;
    private float _changeElapsed;
    private float _second;

    /// <summary>Seconds of game time of this frame.</summary>
    public Func<float> DeltaTime { get; set; } = static () => Engine.Timing.Time.DeltaTime;

    public bool Changing => _changing;

    /// <summary>Whether a dungeon run is under way: a land started during one keeps its light as it is.</summary>
    public Func<bool> InDungeon { get; set; } = static () => WorldTool.IsInDungeon();

    protected override void OnStart()
    {
        _row = mainLight is null || InDungeon() ? null : DataTableManager.Instance?.Map_Light?.Get(MapId, log: false);
        if (_row is null) return;
        _changeDuration = _row.ChangeSeconds;
        _day = _row.StartIntensity;
        _night = _row.AltIntensity;
        _mid = (_day + _night) / 2f;
        mainLight!.Intensity = _day;
        LoadPhaseDuration();
    }

    protected override void OnUpdate()
    {
        if (_row is null || mainLight is null) return;
        var dt = DeltaTime();
        if (_changing)
        {
            _changeElapsed += dt;
            var t = _changeDuration <= 0 ? 1f : Math.Clamp(_changeElapsed / _changeDuration, 0f, 1f);
            // Ease in and out, as the light's tween does.
            var eased = t * t * (3f - 2f * t);
            mainLight.Intensity = _from + (_to - _from) * eased;
            if (t >= 1f)
            {
                _changing = false;
                changeDurationForShow = 0;
            }
        }
        _second += dt;
        while (_second >= 1f)
        {
            _second -= 1f;
            OnSecond();
        }
    }

    private void OnSecond()
    {
        if (_changing)
        {
            changeDurationForShow -= 1;
            return;
        }
        duraction -= 1;
        if (duraction < 0) SwitchPhase();
    }

    private void SwitchPhase()
    {
        IsNight = !IsNight;
        LoadPhaseDuration();
        _from = mainLight!.Intensity;
        _to = mainLight.Intensity > _mid ? _night : _day;
        changeDurationForShow = _changeDuration;
        _changing = true;
        _changeElapsed = 0;
    }

    private void LoadPhaseDuration() => duraction = IsNight ? _row!.NightDuration : _row!.DayDuration;
}
