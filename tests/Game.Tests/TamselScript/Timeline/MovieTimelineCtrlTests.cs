/*
 * Tests the cut-scene controller by playing small timelines frame by frame. Scene parses tracks
 * written as JSON into a director's asset and joins a MovieTimelineCtrl to a FakeMovieWorld. A
 * test then calls Bind, advances frames with _host.Step, delivers actors by hand where the scene
 * requests them, and reads the outcome from the controller and from what the world recorded. The
 * last test needs no scene: it finds the clip records by reflection and runs the reader's warm-up
 * on them.
 */
using System.Numerics;
using System.Text;
using Engine.Objects;
using Engine.Timeline;
using Game.Tests.Support;
using Main;
using global::TamselScript.Timeline;

namespace Game.Tests.TamselScript.Timeline;

public sealed class MovieTimelineCtrlTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test case, so no scene object or frame count carries
    /// over from another case.
    /// </summary>
    private readonly TestHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The args text is pasted in unquoted, so it must itself be valid JSON: Clip(0, 4, "{}") gives
    /// {"start": 0, "end": 4, "args": {}}.
    /// </summary>
    private static string Clip(double start, double end, string args) => $$"""{"start": {{start}}, "end": {{end}}, "args": {{args}}}""";

    private static string Track(string kind, params string[] clips) => $$"""{"kind": "{{kind}}", "name": "{{kind}}", "clips": [{{string.Join(",", clips)}}]}""";

    /// <summary>
    /// A clip that requests an actor. The controller asks the world for it under the negated id, so
    /// Actor(5) leads to a spawn with uid -5.
    /// </summary>
    private static string Actor(int id, string target = "MovieActor_Ref_Template") =>
        Clip(0, 0.5, $$"""{"Target": "{{target}}", "TargetId": {{id}}, "Scale": [2, 2, 1]}""");

    /// <summary>
    /// Bind is left to the caller, so that a test can add listeners and fill the world before the
    /// scene starts. The controller is also the world's routine host.
    /// </summary>
    private (MovieTimelineCtrl Ctrl, FakeMovieWorld World) Scene(double duration, params string[] tracks)
    {
        var obj = new SceneObject("cut-scene");
        var director = obj.AddComponent<PlayableDirector>();
        director.Asset = TimelineAsset.Parse("test", Encoding.UTF8.GetBytes($$"""{"duration": {{duration}}, "tracks": [{{string.Join(",", tracks)}}]}"""), MovieClipKinds.Kinds);
        var ctrl = obj.AddComponent<MovieTimelineCtrl>();
        var world = new FakeMovieWorld(ctrl);
        ctrl.World = world;
        return (ctrl, world);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void The_director_holds_at_zero_until_every_requested_actor_has_arrived(int actors)
    {
        // Two actors get the ids 5 and 7; none gives an empty track, a scene that must start
        // without a spawn callback.
        var clips = Enumerable.Range(0, actors).Select(i => Actor(5 + 2 * i)).ToArray();
        var (ctrl, world) = Scene(10, Track(MovieClipKinds.PlayResource, clips));
        ctrl.Bind(42, null);
        // Sent from within Bind, before the first frame.
        Assert.Contains("DIALOGUE_START 42", world.Calls);
        _host.Step();
        Assert.True(world.MoviePlaying);
        Assert.Equal(PlayState.Paused, ctrl.Director!.State);
        _host.Step();
        Assert.Equal(actors, ctrl.SpawnStateLength);
        // Config id 5 must be requested as uid -5, at a parking point away from the scene's
        // origin.
        Assert.All(world.PendingSpawns, s => Assert.Equal((-s.ConfigId, new Vector2(-1000f, -1000f)), (s.Uid, s.Point)));
        Assert.False(world.TopBarVisible);
        _host.Step(3);
        // The check comes before each delivery, so with two actors it also proves that the first
        // arrival alone does not start the director.
        for (var i = 0; i < actors; i++)
        {
            Assert.Equal(PlayState.Paused, ctrl.Director.State);
            Assert.Equal(0, ctrl.Director.Time);
            world.Deliver();
        }
        _host.Step();
        Assert.Equal(PlayState.Playing, ctrl.Director.State);
        // The scale comes from the clip's args, so this shows that the place clip ran on the
        // delivered actors.
        Assert.All(world.Actors, a => Assert.Equal(new Vector3(2, 2, 1), a.Transform.LocalScale));
    }

    [Fact]
    public void Targets_resolve_to_the_actor_of_uid_minus_id_and_an_actor_that_never_comes_leaves_only_the_resume_event()
    {
        var (ctrl, world) = Scene(10, Track(MovieClipKinds.PlayResource, Actor(5), Actor(7, "CameraPoint")));
        ctrl.Bind(1, null);
        _host.Step(3);
        // Requests are served oldest first, so this is actor 5; actor 7 stays pending.
        var first = world.Deliver();
        Assert.Same(first.Body, ctrl.FindTargetRender(TimelineTarget.MovieActor_Ref_Template, 5));
        Assert.Null(ctrl.FindTargetRender(TimelineTarget.CameraPoint, 7));
        // AllTeam does not resolve to a single actor, even with an id that is present.
        Assert.Null(ctrl.FindTargetRender(TimelineTarget.AllTeam, 5));
        // More frames change nothing: waiting for a missing actor has no time-out within them.
        _host.Step(5);
        Assert.Equal(PlayState.Paused, ctrl.Director!.State);
        // The event starts the director at once, with no frame between the dispatch and the check.
        world.Bus!.DispatchNoParam(CommonEventDefine.TimelineResumeEvent);
        Assert.Equal(PlayState.Playing, ctrl.Director.State);
        // An actor that arrives after the start is still registered and can be found.
        world.Deliver();
        Assert.NotNull(ctrl.FindTargetRender(TimelineTarget.CameraPoint, 7));
    }

    [Fact]
    public void After_a_speed_up_the_graph_runs_ten_times_as_fast_and_every_later_line_types_in_a_tenth_of_its_clip()
    {
        var line = """{"Content2": "171402", "UIStyle": "Down"}""";
        var (ctrl, world) = Scene(20, Track(MovieClipKinds.Dialog, Clip(0, 4, line), Clip(10, 14, line)));
        ctrl.Bind(1, null);
        _host.Step(4);
        // At normal speed a line types for the whole length of its clip, here 4 - 0 = 4 seconds.
        Assert.Equal((4.0, false), (world.Lines[0].Seconds, world.Lines[0].SpeedUp));
        world.Bus!.DispatchNoParam(CommonEventDefine.TimelineSpeedUp);
        Assert.Equal(10f, ctrl.Director!.Speed);
        // The frames must carry the timeline past second 10, where the second line begins; they
        // count tenfold after the speed-up.
        _host.Step(80);
        Assert.Equal(2, world.Lines.Count);
        // The second clip also lasts 4 seconds, so a tenth is 0.4; rounding absorbs floating-point
        // error.
        Assert.Equal((0.4, true), (Math.Round(world.Lines[1].Seconds, 3), world.Lines[1].SpeedUp));
    }

    [Fact]
    public void At_the_stop_actors_go_last_first_the_world_comes_back_and_the_destroy_event_carries_the_id()
    {
        // The timeline lasts 1 second and the AI pause covers its first half, so the test can see
        // the pause on and later lifted.
        var (ctrl, world) = Scene(1, Track(MovieClipKinds.PlayResource, Actor(5), Actor(7)), Track(MovieClipKinds.PauseAI, Clip(0, 0.5, """{"IsStop": true}""")));
        object? destroyed = null;
        world.Bus!.AddListener(MissionEventDefine.DestroySceneDialog, d => destroyed = d);
        var stopped = 0;
        // The id given to Bind must come back twice, through this callback and through the destroy
        // event.
        ctrl.Bind(9, id => stopped = id);
        _host.Step(3);
        world.Deliver();
        world.Deliver();
        _host.Step(10);
        Assert.True(world.PauseAI);
        // Enough frames to run past the end of the timeline, which triggers the clean-up.
        _host.Step(70);
        Assert.Equal(9, stopped);
        Assert.Equal(9, destroyed);
        // Actor 5 arrived before actor 7, so the reverse order destroys -7 first.
        Assert.Equal(["destroy -7", "destroy -5"], world.Calls.Where(c => c.StartsWith("destroy")));
        Assert.Empty(ctrl.MovieActors);
        Assert.Equal((false, false, true), (world.MoviePlaying, world.PauseAI, world.TopBarVisible));
        Assert.Contains("despawn", world.Calls);
        // The story form goes after its bars, so nothing is left open over the map.
        Assert.True(world.Calls.IndexOf("close dialogue") > world.Calls.IndexOf("bars False") && world.Calls.Contains("bars False"));
        // A second play of the pooled object starts afresh.
        ctrl.Bind(9, null);
        // Read straight after Bind with no frame between, so the two spawns of the first play must
        // be cleared by Bind itself.
        Assert.Equal((0, false, 1f), (ctrl.SpawnStateLength, ctrl.IsSpeedUpMode, ctrl.Director!.Speed));
    }

    [Fact]
    public void A_follow_move_walks_at_its_speed_and_plays_the_end_animation_once_within_its_distance()
    {
        // IntParam is the id of the actor to move, VectorParam the goal and StringParam the
        // animation to play on arrival.
        var walk = """{"EventNameTarget": "Dialog_MoveToTarget", "IntParam": 5, "VectorParam": [0, 3], "StringParam": "wave"}""";
        var (ctrl, world) = Scene(30, Track(MovieClipKinds.PlayResource, Actor(5)), Track(MovieClipKinds.Event, Clip(0.1, 0.2, walk)));
        ctrl.Bind(1, null);
        _host.Step(3);
        var actor = world.Deliver();
        _host.Step(20);
        // The place clip put it at the origin; it walks up toward (0, 3).
        Assert.True(ctrl.IsFollowing);
        // Frames already played have moved the actor by some amount, so the step is measured from
        // here and not from zero.
        var y = actor.Transform.Position.Y;
        ctrl.StepFollow(1f);
        // One second of walking covers 1.2 units.
        Assert.Equal(y + 1.2f, actor.Transform.Position.Y, 3);
        Assert.Equal("idle", actor.Body.Figure!.CurrentAnim);
        // A step of 0.1 seconds covers 0.12 units, so the 1.8 or less that remains needs about 15
        // steps; the cap of 40 ends the loop if the actor does not arrive.
        for (var i = 0; i < 40 && ctrl.IsFollowing; i++) ctrl.StepFollow(0.1f);
        Assert.False(ctrl.IsFollowing);
        Assert.Equal("wave", actor.Body.Figure.CurrentAnim);
        // The walk may end up to 0.3 short of the goal but not beyond it.
        Assert.InRange(3f - actor.Transform.Position.Y, 0f, 0.3f);
    }

    /// <summary>
    /// A null call means that the world must record nothing. These cases cover a zero vector, a
    /// zero id and an event that makes no world call.
    /// </summary>
    [Theory]
    [InlineData("""{"EventNameTarget": "Dialog_ShowBlackMask", "BoolParam": true}""", "bars True")]
    [InlineData("""{"EventNameTarget": "Dialog_AddTeammates", "IntParam": 1002201, "VectorParam": [3, 4]}""", "add 1002201 at 3 4")]
    [InlineData("""{"EventNameTarget": "Dialog_AddTeammates", "IntParam": 1002201, "VectorParam": [0, 0]}""", null)]
    [InlineData("""{"EventNameTarget": "Dialog_RemoveTeammates", "IntParam": 1002201, "VectorParam": [1, 0]}""", "remove 1002201")]
    [InlineData("""{"EventNameTarget": "Dialog_RemoveTeammates", "IntParam": 0, "VectorParam": [1, 0]}""", null)]
    [InlineData("""{"EventNameTarget": "UnlockTilesByDialogue", "IntParam": 3}""", "tiles 3")]
    [InlineData("""{"EventNameTarget": "Dialog_FollowMoviePos", "IntParam": 0}""", null)]
    [InlineData("""{"EventNameTarget": "Guide_BeginGuideEvent", "IntParam": 4}""", null)]
    public void Event_clips_dispatch_by_their_event(string args, string? call)
    {
        var (ctrl, world) = Scene(5, Track(MovieClipKinds.Event, Clip(0, 0.5, args)));
        var before = world.Calls.Count;
        ctrl.Bind(1, null);
        _host.Step(6);
        // Bind itself records DIALOGUE_START, so those entries are dropped before comparing. The
        // scene lasts 5 seconds, which keeps the calls made at its stop out of the list.
        var made = world.Calls.Skip(before).Where(c => !c.StartsWith("DIALOGUE")).ToList();
        if (call is null) Assert.Empty(made);
        else Assert.Equal([call], made);
    }

    [Theory]
    [InlineData("STRING", true)]
    [InlineData("BOOL", true)]
    [InlineData("INT", false)]
    [InlineData("VECTOR", false)]
    public void The_guide_text_event_is_raised_for_text_and_bool_parameters_only(string type, bool raised)
    {
        // StringParam is filled in for the four types alike, so EvenType alone decides whether the
        // event is raised.
        var (ctrl, world) = Scene(5, Track(MovieClipKinds.Event, Clip(0, 0.5, $$"""{"EventNameTarget": "Dialog_GuanBiXinShouWenZi", "EvenType": "{{type}}", "StringParam": "x"}""")));
        var heard = 0;
        world.Bus!.AddListener("Dialog_GuanBiXinShouWenZi", _ => heard++);
        ctrl.Bind(1, null);
        _host.Step(6);
        Assert.Equal(raised ? 1 : 0, heard);
    }

    [Fact]
    public void Resource_sound_popup_teleport_and_camera_clips_do_their_one_thing()
    {
        var (ctrl, world) = Scene(5,
            Track(MovieClipKinds.PlayResource, Clip(0, 0.5, """{"Target": "Ref_Effect", "TargetId": 11}"""), Clip(0, 0.5, """{"Target": "AddDrops", "TargetId": 20005}""")),
            Track(MovieClipKinds.PlaySound, Clip(0, 0.5, """{"AudioId": 7, "_1ForStart2ForStop": 2}"""), Clip(0, 0.5, """{"AudioId": 8, "IsBgm": true, "_1ForStart2ForStop": 2}"""), Clip(0, 0.5, """{"AudioId": 9}""")),
            Track(MovieClipKinds.Popup, Clip(0, 0.5, """{"Target": "AllTeam", "Content": "171405"}""")),
            Track(MovieClipKinds.Teleport, Clip(0, 0.5, """{"MapId": 101}""")),
            Track(MovieClipKinds.CameraMove, Clip(0, 0.5, """{"Target": "None", "TargetId": -2}"""), Clip(0, 0.5, """{"Target": "Boss_Ref_Role", "TargetId": 3}""")));
        // Two members, because a popup aimed at AllTeam must appear once per member, under that
        // member's uid.
        world.Team.Add(new CreatureMovieRender(1, 1, new SceneObject("a").Transform));
        world.Team.Add(new CreatureMovieRender(2, 2, new SceneObject("b").Transform));
        var resumes = 0;
        var switches = 0;
        world.Bus!.AddListener(CommonEventDefine.HookUI_ResumeEvent, _ => resumes++);
        world.Bus.AddListener(CommonEventDefine.HasSwitch2Map4, _ => switches++);
        // Gives the pan a place that cannot be mistaken for the origin.
        world.FollowCameraTransform!.Position = new Vector3(4, 5, 0);
        ctrl.Bind(1, null);
        _host.Step(8);
        Assert.Contains("effect 11", world.Calls);
        Assert.Contains("drop 20005", world.Calls);
        // Clip 7 has the stop flag without IsBgm and adds no call, clip 8 has both and ends the
        // music, and clip 9 has neither and plays its sound.
        Assert.Equal(["bgm end", "audio 9"], world.Calls.Where(c => c.StartsWith("audio") || c.StartsWith("bgm")));
        Assert.Equal(["popup 1 171405", "popup 2 171405"], world.Calls.Where(c => c.StartsWith("popup")));
        // The single teleport clip must raise both events, one time apiece.
        Assert.Equal((1, 1), (switches, resumes));
        Assert.Contains("map 101", world.Calls);
        // The boss is not on the map: the pan goes to the follow camera's place.
        Assert.Equal(["pan 4 5"], world.Calls.Where(c => c.StartsWith("pan")));
    }

    [Fact]
    public void Every_clip_record_reads_back_as_the_reader_writes_it_so_the_start_up_warm_up_builds_all_its_readers()
    {
        var records = typeof(global::TamselFramework.BaseTimelineEventArgs).Assembly.GetTypes().Where(t => !t.IsAbstract && t.IsSubclassOf(typeof(global::TamselFramework.BaseTimelineEventArgs))).ToList();
        // Without this check an empty list would let the loop below pass having tested nothing.
        Assert.NotEmpty(records);
        var warm = typeof(ClipArgsReader).GetMethod(nameof(ClipArgsReader.WarmUp))!;
        foreach (var record in records)
        {
            // Invoke wraps a failure in a TargetInvocationException, so the message below reads
            // the inner exception first. Catching it here lets the assertion name the record that
            // failed.
            var failure = Record.Exception(() => warm.MakeGenericMethod(record).Invoke(null, null));
            Assert.True(failure is null, $"{record.Name}: {failure?.InnerException?.Message ?? failure?.Message}");
        }
    }
}
