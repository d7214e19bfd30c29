using Engine.Objects;

namespace TamselScript.AnalyticsModule;

/// <summary>
/// Produces test crash reports: an uncaught exception on its first frame and then every 61 frames. Developer
/// scenes only: outside a developer build (<see cref="Enabled"/> off at creation) it stays idle.
/// </summary>
public sealed class CrashReportTester : Behaviour
{
    public const string Message = "test exception please ignore";

    /// <summary>Whether testers may raise at all (developer builds set it).</summary>
    public static bool DeveloperBuild { get; set; }

    private int countdown;

    protected override void OnStart()
    {
        countdown = 0;
        if (!DeveloperBuild) Enabled = false;
    }

    protected override void OnUpdate()
    {
        if (countdown < 1)
        {
            countdown = 60;
            throw new InvalidOperationException(Message);
        }
        countdown--;
    }
}
