/*
 * Tests how the program starts: the boot scene and its root, the back key's quit question, the
 * splash, the version line and the choice of game server address. Most tests call Boot, which
 * builds a host and loads the boot scene, then step frames and read the live objects. Tests that
 * need other content fill a temporary directory and delete it once the host is disposed. The login
 * task, the server settings and the preferences are static state, so tests set them after the host
 * exists and before the steps or reads that use them.
 */
using Engine.Input;
using Engine.Platform;
using Engine.Storage;
using Main;
using Game.Tests.Support;

namespace Game.Tests.Main;

public class MainEntryTests
{
    /// <summary>
    /// The host has to exist before the scene is loaded into it. A scene that fails to load stops
    /// the test here, ahead of the checks on behaviour.
    /// </summary>
    private static TestHost Boot(string? content = null)
    {
        var host = new TestHost(content);
        Assert.NotNull(BootScene.Load());
        return host;
    }

    [Theory]
    [InlineData(1.0)]
    [InlineData(2.0)]
    [InlineData(2.1)]
    public void Two_back_presses_never_quit_at_once(double gapSeconds)
    {
        using var host = Boot();
        // No sign-in: its answers (a refused port, a retry prompt over the question) come on the network's time,
        // not the frames', and would make each run see other forms.
        global::TamselFramework.ProcedurePreload.LoginTask = static _ => { };
        var input = host.Host.SimulatedInput;
        host.Step(10);
        // Esc does nothing until the forms are up (the tables load on workers): it is pressed again until the
        // question shows, and the gap counts from the press that asked.
        var gap = (int)Math.Round(gapSeconds * 60);
        // The frame, counted from the press's own frame, on which the question was first seen; -1
        // while it has not been.
        var since = -1;
        for (var tries = 0; tries < 400 && since < 0; tries++)
        {
            input.Press(Key.Escape);
            host.Step(1);
            input.Release(Key.Escape);
            // Waits up to 29 frames before Esc is pressed again. The bound on gap keeps since
            // below it, so the step count after the loop cannot go negative.
            for (var f = 1; f < 30 && f < gap && since < 0; f++)
            {
                host.Step(1);
                if (Asking()) since = f;
            }
            Assert.False(Application.QuitRequested);
        }
        Assert.True(since > 0, "the first Esc asks whether to quit");
        // Puts the second press exactly gap frames after the first: with a gap of 60 and the
        // question seen at frame 3, 56 more frames run and the press is handled in the 60th.
        host.Step(gap - since - 1);
        Assert.False(Application.QuitRequested);
        Assert.True(Asking(), "the question stays until it is answered");
        input.Press(Key.Escape);
        host.Step(1);

        Assert.False(Application.QuitRequested);
        Assert.False(Asking(), "the second Esc answers no");

        // Only a top form that carries the quit question's text counts, so another common window
        // is not taken for it.
        static bool Asking() => global::TamselScript.UI.BackKey.TopForm(global::TamselFramework.GameEntry.UI!)
            is global::TamselScript.UI.FormCommonWindow { Asking: global::TamselScript.UI.BackKey.QuitQuestionTextId };
    }

    [Fact]
    public void The_splash_fills_the_screen_height_from_the_first_drawn_frame_on_whatever_lens_the_world_camera_takes()
    {
        using var host = Boot();
        global::TamselFramework.ProcedurePreload.LoginTask = static _ => { };
        Assert.True(Engine.Rendering.Color.TryParseHex("#16233aff", out var backdrop));
        // Finds the backdrop by its exact colour in the last recorded frame; Single fails the test
        // if no rectangle, or more than one, has it.
        float BackdropHeight() => host.Host.Recorder.LastFrame.Single(c => c.Kind == Engine.Rendering.RenderCommandKind.Rectangle && c.Color == backdrop).Dest.Height;

        // Drawn before any frame ran its starts, then once the root has started and the world camera took its lens.
        host.Host.DrawBeforeFirstFrame();
        Assert.Equal(960f, BackdropHeight(), 1f);
        host.Step(10);
        // The lens must have left 5 by now, or the height check that follows would not cover a
        // changed camera size.
        Assert.NotEqual(5f, Engine.Rendering.Camera.Main!.OrthographicSize);
        Assert.Equal(960f, BackdropHeight(), 1f);
    }

    [Fact]
    public void The_splash_pulses_its_pieces_phase_by_phase()
    {
        using var host = Boot();
        // No sign-in here: a login that never ends keeps the retry prompt (which hides the splash) away, so the
        // pulse can be watched for as many phases as the test needs.
        global::TamselFramework.ProcedurePreload.LoginTask = static _ => { };
        var entry = MainEntry.Instance!;
        var pieces = entry.SplashAnimObjs;
        Assert.Equal(5, pieces.Length);

        // Returns the indices of the pieces whose X scale shrank during the step. The scales are
        // copied to an array first, since a lazy query would read them after it.
        int[] Moving(Action step)
        {
            var before = pieces.Select(p => p.LocalScale.X).ToArray();
            step();
            return Enumerable.Range(0, pieces.Length).Where(i => pieces[i].LocalScale.X < before[i]).ToArray();
        }

        // Without a game server this start-up soon fails over to its retry prompt, which hides the splash; the
        // splash is kept up here so its pulse can be watched for several phases.
        bool Shown(Func<bool> done)
        {
            entry.SplashScreen!.SetActive(true);
            return done();
        }

        // Pieces move in groups by index modulo 3: phase 1 shrinks 1 and 4, phase 2 shrinks 2,
        // phase 0 shrinks 0 and 3.
        Assert.Equal(new[] { 1, 4 }, Moving(() => host.Step(1)));
        Assert.Equal(1, entry.SplashPhase);
        Assert.True(host.Host.StepUntil(() => Shown(() => entry.SplashPhase == 2), 200));
        // Pieces 1 and 4 belong to the phase before, so their scale in this frame is left out of
        // the result; the phase 0 check drops 2 as well.
        Assert.Equal(new[] { 2 }, Moving(() => host.Step(1)).Where(i => i == 2 || i == 0 || i == 3).ToArray());
        Assert.True(host.Host.StepUntil(() => Shown(() => entry.SplashPhase == 0), 200));
        Assert.Equal(new[] { 0, 3 }, Moving(() => host.Step(1)).Where(i => i != 1 && i != 4 && i != 2).ToArray());

        // Hiding must also put scales left midway by the pulse back to exactly 1.
        MainEntry.HideSplash();
        Assert.All(pieces, p => Assert.Equal(1f, p.LocalScale.X));
        Assert.False(entry.SplashScreen!.ActiveSelf);
    }

    [Fact]
    public void The_version_line_shows_the_version_alone_and_the_source_url_takes_googleplay_whatever_the_settings_say()
    {
        var content = Directory.CreateTempSubdirectory("tamsel-content-").FullName;
        try
        {
            CopyDirectory(TestHost.ShippedContent, content);
            // The channel set here must not reach the URL, while the version must.
            File.WriteAllText(Path.Combine(content, "Resources", "GameSettings.json"), "{ \"CdnChannel\": \"Apple\", \"SourceVersion\": \"2.3.0\" }");
            // Declared inside the try, so the host is disposed before the finally deletes its
            // directory.
            using var host = Boot(content);
            host.Step(1);

            Assert.Equal("1.4.2(142)", MainEntry.Instance!.VersionTxt!.Text);
            Assert.EndsWith("/GooglePlay/2.3.0/Android", MainEntry.SysDataMgr.CurrChannelConfig!.RealSourceUrl);
        }
        finally
        {
            Directory.Delete(content, true);
        }
    }

    [Fact]
    public void Without_the_root_template_the_boot_logs_and_creates_no_root()
    {
        var content = Directory.CreateTempSubdirectory("tamsel-content-").FullName;
        try
        {
            CopyDirectory(TestHost.ShippedContent, content);
            // The boot scene itself stays, so Boot's assertion still passes and only the root is
            // missing.
            File.Delete(Path.Combine(content, HotfixManager.CommonBundlePath));
            using var log = new LogCapture();
            using var host = Boot(content);
            Assert.Contains("tamselLog==Framework==AB包为空", log.Errors);
            Assert.Null(Engine.EngineRuntime.Current.Scenes.FindFirst<global::TamselFramework.GameEntry>(includeInactive: true));
        }
        finally
        {
            Directory.Delete(content, true);
        }
    }

    /// <summary>
    /// The stored address wins only with type 1 and custom servers allowed; if it is empty, the
    /// default custom one is used. The other rows, the unset type included, give production.
    /// </summary>
    [Theory]
    [InlineData(1, true, "http://10.0.0.5:9000", "http://10.0.0.5:9000")]
    [InlineData(1, true, "", "http://custom.default")]
    [InlineData(1, false, "http://10.0.0.5:9000", "https://prod.example")]
    [InlineData(0, true, "http://10.0.0.5:9000", "https://prod.example")]
    [InlineData(2, true, "http://10.0.0.5:9000", "https://prod.example")]
    [InlineData(null, true, "http://10.0.0.5:9000", "https://prod.example")]
    public void The_game_server_is_custom_only_when_this_build_allows_it(int? serverType, bool allowCustom, string stored, string expected)
    {
        using var host = new TestHost();
        ServerSettings.Current = new ServerSettings
        {
            ProductionServerUrl = "https://prod.example",
            DefaultCustomServerUrl = "http://custom.default",
            AllowCustomServer = allowCustom,
        };
        if (serverType is int t) Prefs.SetInt(MainEntry.ServerTypeKey, t);
        Prefs.SetString(MainEntry.ServerUrlKey, stored);
        MainEntry.ForgetGameServerUrl();

        Assert.Equal(expected, MainEntry.GetGameServerUrl());
        // Changes the type without forgetting the address: the first answer must hold. In the type
        // 0 row, a fresh read would now find type 1 with custom servers allowed.
        Prefs.SetInt(MainEntry.ServerTypeKey, serverType == 1 ? 0 : 1);
        Assert.Equal(expected, MainEntry.GetGameServerUrl());
    }

    internal static void CopyDirectory(string from, string to)
    {
        // Directories come first because File.Copy does not create missing ones.
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)), true);
    }
}

public class BootSceneTests
{
    /// <summary>
    /// Null leaves the directory without a scene file; the other case is valid JSON that names an
    /// unknown component type.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("{ \"objects\": [ { \"name\": \"x\", \"components\": [ { \"type\": \"NoSuchComponent\" } ] } ] }")]
    public void A_missing_or_broken_boot_scene_is_a_clear_error_not_a_crash(string? sceneJson)
    {
        var content = Directory.CreateTempSubdirectory("tamsel-content-").FullName;
        try
        {
            if (sceneJson is not null)
            {
                Directory.CreateDirectory(Path.Combine(content, "boot"));
                File.WriteAllText(Path.Combine(content, BootScene.ScenePath), sceneJson);
            }
            // Opened before the host so that errors from its start are captured too.
            using var log = new LogCapture();
            using var host = new TestHost(content);
            Assert.Null(BootScene.Load());
            // Exactly one error may start this way; errors with other openings do not count.
            Assert.Single(log.Errors, e => e.StartsWith("The boot scene"));
        }
        finally
        {
            Directory.Delete(content, true);
        }
    }
}
