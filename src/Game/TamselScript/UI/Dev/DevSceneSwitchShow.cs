using System.Collections;
using Engine.Input;
using Engine.Logging;
using Engine.Objects;
using Engine.Routines;
using TamselFramework;

namespace TamselScript.UI;

/// <summary>
/// A developer scene part: a map change without the world. The loading screen closes its iris over the current
/// scene group, the next group loads behind it with the tip and the percentage, and the iris opens on it; then
/// the other group, every few seconds (F5 switches at once).
/// </summary>
public sealed class DevSceneSwitchShow : Behaviour
{
    public const Key SwitchKey = Key.F5;
    public const float HoldSeconds = 3f;

    private readonly TestWorldMap _world = new();
    private SceneId _group = SceneId.None;
    private bool _switching;
    private float _nextSwitch;

    public int Switches { get; private set; }

    protected override void OnStart() => StartRoutine(WaitForHub());

    private IEnumerator WaitForHub()
    {
        yield return new WaitUntil(() => DevHubBoot.Instance is { Ready: true } || DevHubBoot.Instance?.Error is not null);
        if (GameEntry.UI is null || GameEntry.Scene is null) yield break;
        GameEntry.UI.CloseFormByName(DevHubBoot.HubFormName);
        GameEntry.WorldMap = _world;
        StartRoutine(Switch());
    }

    protected override void OnUpdate()
    {
        if (_group == SceneId.None || _switching) return;
        _nextSwitch -= Engine.Timing.Time.UnscaledDeltaTime;
        if (_nextSwitch <= 0f || Input.GetKeyDown(SwitchKey)) StartRoutine(Switch());
    }

    // The same steps as the map change: open, one frame, close the iris; load while black; one frame, open it.
    private IEnumerator Switch()
    {
        _switching = true;
        var next = _group == SceneId.Test ? SceneId.HeroTest : SceneId.Test;
        var loading = GameEntry.UI!.OpenFormOfType<FormLoading>();
        yield return null;
        var black = false;
        if (loading is null) black = true;
        else loading.PlayHoleClose(() => black = true);
        yield return new WaitUntil(() => black);

        _world.SetMapReady(false);
        var loaded = false;
        GameEntry.Scene!.LoadScene(next, -1, () => loaded = true, reason =>
        {
            EngineLog.Error($"Scene switch show: {next} failed: {reason}");
            loaded = true;
        });
        yield return new WaitUntil(() => loaded);
        _group = next;
        _world.SetMapReady(true);
        yield return null;
        if (loading is not null && GameEntry.UI.IsFormOpen(loading.FormId)) loading.PlayHoleOpen();
        Switches++;
        _nextSwitch = HoldSeconds;
        _switching = false;
    }
}
