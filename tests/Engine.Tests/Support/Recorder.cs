/*
 * Writes the lifecycle callbacks it overrides as label:event into one static list, so a test can
 * compare their order across several objects.
 */
using Engine.Objects;

namespace Engine.Tests.Support;

/// <summary>A behaviour that writes every callback it gets to a shared journal.</summary>
public class Recorder : Behaviour
{
    /// <summary>
    /// Static and not cleared by this class, so entries stay from one test to the next until a test
    /// clears it.
    /// </summary>
    public static List<string> Journal { get; } = new();
    /// <summary>
    /// Left empty it gives entries such as :create; set it to tell recorders apart.
    /// </summary>
    public string Label = "";

    private void Log(string what) => Journal.Add($"{Label}:{what}");

    protected internal override void OnCreate() => Log("create");
    protected internal override void OnEnable() => Log("enable");
    protected internal override void OnStart() => Log("start");
    protected internal override void OnUpdate() => Log("update");
    protected internal override void OnLateUpdate() => Log("late");
    protected internal override void OnDisable() => Log("disable");
    protected internal override void OnDestroy() => Log("destroy");
    protected internal override void OnAppPause(bool paused) => Log(paused ? "pause" : "resume");
    protected internal override void OnAppFocus(bool focused) => Log(focused ? "focus" : "blur");
    protected internal override void OnAppQuit() => Log("quit");
}
