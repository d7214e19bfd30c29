using Main;
using Game.Tests.Support;
using TamselFramework;
using Xunit.Abstractions;

namespace Game.Tests.Main;

/// <summary>The whole start-up on the headless host, as the desktop program runs it with --headless.</summary>
public class HeadlessStartupTests(ITestOutputHelper output)
{
    [Fact]
    public void Headless_start_up_runs_the_boot_scene_and_prints_the_procedure_trace()
    {
        using var log = new LogCapture();
        using var host = new TestHost();
        Assert.NotNull(BootScene.Load());
        host.Step(120);
        // The asset list and the tables are read in the background: a busy machine may need more frames.
        host.StepUntil(() => GameEntry.Procedure?.CurrFsm?.CurrState is ProcedurePreload { IsLoggingIn: true });

        var trace = log.Lines.Where(l => l.StartsWith("Procedure") || l.StartsWith("analytics:") || l.StartsWith("Game server") || l.StartsWith("Broadcasts")).ToList();
        foreach (var line in trace) output.WriteLine(line);
        foreach (var line in log.Errors) output.WriteLine("error: " + line);
        output.WriteLine("version line: " + MainEntry.Instance!.VersionTxt!.Text);
        output.WriteLine($"frames drawn: {host.Host.Recorder.FramesRendered}, commands in the last frame: {host.Host.Recorder.LastFrame.Count}");

        Assert.Equal(new[]
        {
            "analytics: game_entry_start",
            "Procedure Launch==>> OnEnter()",
            "Procedure Launch==>> OnLeave()",
            "Procedure CheckVersion==>> OnEnter()",
            "analytics: procedure_check_version",
            "analytics: CheckUpdate_LoadLocalVerioniFile",
            "Procedure CheckVersion 不需要拉取更新",
            "Procedure CheckVersion==>> OnLeave()",
            "Procedure Preload==>> OnEnter()",
            "analytics: procedure_preload",
            "Procedure Preload waits at its login task: the login is not built yet.",
        }, trace);
        Assert.Empty(log.Errors);
        Assert.Equal(ProcedureState.Preload, GameEntry.Procedure!.CurrProcedureState);
        // The asset list and every data table are in: half of the preload tasks.
        var preload = (ProcedurePreload)GameEntry.Procedure.CurrFsm!.CurrState!;
        Assert.Equal(0.5f, preload.TargetProgress);
        Assert.True(preload.IsLoggingIn);
        Assert.True(GameEntry.DataTable!.Sys_Scene!.Count > 0);
        // Background, title, five pieces, loading text and the version line; over them the check-version band,
        // its progress bar and its status line.
        Assert.Equal(12, host.Host.Recorder.LastFrame.Count);
    }
}
