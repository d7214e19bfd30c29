/*
 * Runs the whole start-up in a test host through one continuous scenario: boot, first scene group,
 * key press, second group, mouse click, then a long idle. Each stage relies on the state left by
 * the one before, so the blocks can't be reordered. The log capture is opened before the host, and
 * log lines serve as evidence for the order of unloading, pool release and loading. Waits use
 * StepUntil because loading finishes on other threads, not after a fixed number of frames.
 */
using Engine;
using Engine.Input;
using Game.Tests.Support;
using Main;
using TamselFramework;

namespace Game.Tests.TamselFramework.Test;

/// <summary>The developer scene-group test on the whole start-up, as the window runs it.</summary>
public sealed class SceneGroupTestTests
{
    [Fact]
    public void The_test_group_loads_after_the_tables_a_key_switches_groups_and_a_click_plays_through_the_mixer()
    {
        using var log = new LogCapture();
        using var host = new TestHost();
        // Not about the login: it is done at once, with no server.
        ProcedurePreload.LoginTask = done => done();
        BootScene.Load();
        var test = SceneGroupTest.Attach();
        var progress = new List<float>();
        // The event's payload is a boxed float. The listener is added before the first step, so
        // the list holds the updates of the stepped load.
        MainEntry.SysDataMgr.AddListener(CheckVersionEvent.LoadingSceneUpdate, p => progress.Add((float)p!));

        // Loads run on worker threads: a busy machine needs the wall time.
        Assert.True(host.StepUntil(() => test.GroupsLoaded == 1, 3000, 60), "the first group did not load: " + string.Join("\n", log.Lines.TakeLast(30)));
        var paths = EngineRuntime.Current.Scenes.LoadedScenes.Select(s => s.Path).ToList();
        Assert.Contains("Assets/Game/Download0/Scenes/Test/TestGround.scene", paths);
        Assert.Contains("Assets/Game/Download0/Scenes/Test/TestProps.scene", paths);
        Assert.Equal(1f, progress[^1]);
        // Pairs each value with its successor: 0.2, 0.5, 0.5, 1 would pass, while a drop between
        // neighbours fails.
        Assert.True(progress.Zip(progress.Skip(1)).All(p => p.Second >= p.First));
        Assert.True(GameEntry.WorldMap.MapReady.CurrentValue);
        // The theme is read on a worker thread as well.
        Assert.True(host.StepUntil(() => GameEntry.Audio!.BGMSource!.IsPlaying, 600, 60));
        Assert.Equal("test_theme", GameEntry.Audio!.BGMSource!.Clip?.Name);

        // The key is held across one step, so a frame runs with it down before it is released.
        host.Host.SimulatedInput.Press(SceneGroupTest.SwitchKey);
        host.Step();
        host.Host.SimulatedInput.Release(SceneGroupTest.SwitchKey);
        Assert.True(host.StepUntil(() => test.GroupsLoaded == 2, 3000, 60), "the switch did not load: " + string.Join("\n", log.Lines.TakeLast(30)));
        var lines = log.Lines.ToList();
        var unload = lines.FindIndex(l => l.StartsWith("Scene group Test: unloading 2"));
        var release = lines.FindIndex(l => l.StartsWith("Scene group unloaded: releasing the pools"));
        var load = lines.FindIndex(l => l.StartsWith("Scene group HeroTest: loading 2"));
        // FindIndex gives -1 for a missing line. Checking only the first index is enough, since
        // the other two must be greater than it.
        Assert.True(unload >= 0 && unload < release && release < load);
        paths = EngineRuntime.Current.Scenes.LoadedScenes.Select(s => s.Path).ToList();
        Assert.DoesNotContain("Assets/Game/Download0/Scenes/Test/TestGround.scene", paths);
        Assert.Contains("Assets/Game/Download0/Scenes/HeroTest/HeroArena.scene", paths);

        // Halving the master volume first makes the logged gain of 0.5 show that the setting
        // reached the click sound.
        GameEntry.Audio.SetMasterVolume(0.5f);
        host.Host.SimulatedInput.PressMouse(MouseButton.Left);
        host.Step();
        host.Host.SimulatedInput.ReleaseMouse(MouseButton.Left);
        Assert.Contains("Scene group test: click sound at gain 0.5.", log.Lines);

        // The game stays in its preload: the player's map group never replaces the test's groups.
        host.Step(3000);
        Assert.Equal(ProcedureState.Preload, GameEntry.Procedure!.CurrProcedureState);
        Assert.DoesNotContain(log.Lines, l => l.StartsWith("Scene group Main"));
        Assert.Contains("Assets/Game/Download0/Scenes/HeroTest/HeroArena.scene", EngineRuntime.Current.Scenes.LoadedScenes.Select(s => s.Path));
        Assert.Empty(log.Errors);
    }
}
