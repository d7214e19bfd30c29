/*
 * Checks how a director drives the clips of a timeline: the order of their callbacks, the time
 * they see, and what pause, seek, stop and destruction do to them. Most tests use a fixture whose
 * two back-to-back clips write each callback into one shared log, which is then compared whole.
 * The director is in manual mode there, so time moves when a test ticks it by 0.25 s, a step that
 * binary floating point holds exactly. Tests clear the log after their set-up, so the comparison
 * covers just the calls that follow. The remaining tests parse their own JSON for unknown kinds,
 * activation tracks and malformed documents.
 */
using System.Text;
using System.Text.Json.Nodes;
using Engine.Objects;
using Engine.Tests.Support;
using Engine.Timeline;

namespace Engine.Tests.Timeline;

public class PlayableDirectorTests
{
    /// <summary>A custom clip kind that writes each call it gets, with the director's time, into a shared log.</summary>
    private sealed class RecordingAsset : IPlayableAsset
    {
        public required List<string> Log;
        public required string Id;
        /// <summary>
        /// Read on every PrepareFrame call. It acts once because the pause it causes keeps the clip
        /// from being prepared again.
        /// </summary>
        public bool PauseSelfOnFirstFrame;

        public Playable CreatePlayable(PlayableGraph graph, SceneObject owner) => Playable.Create(graph, new Behaviour(this));

        private sealed class Behaviour(RecordingAsset a) : PlayableBehaviour
        {
            private string At(FrameData f) => $"{a.Id}.{{0}}@{f.DirectorTime:0.##}";
            public override void OnPlayableCreate(Playable p) => a.Log.Add($"{a.Id}.create");
            public override void OnPlayableDestroy(Playable p) => a.Log.Add($"{a.Id}.destroy");
            public override void OnBehaviourPlay(Playable p, FrameData f) => a.Log.Add(string.Format(At(f), "play"));
            /// <summary>
            /// Tells two reasons for the same callback apart: "hold" when the director itself was
            /// paused or stopped, "pause" when the clip was left, or paused itself, while the
            /// director played on.
            /// </summary>
            public override void OnBehaviourPause(Playable p, FrameData f) => a.Log.Add(string.Format(At(f), f.EffectivePlayState == PlayState.Paused ? "hold" : "pause"));
            public override void PrepareFrame(Playable p, FrameData f)
            {
                a.Log.Add(string.Format(At(f), "prepare"));
                // Pauses between prepare and process of the same frame, which lets a test see that
                // the process call is then skipped.
                if (a.PauseSelfOnFirstFrame) p.Pause();
            }
            public override void ProcessFrame(Playable p, FrameData f, object? binding) => a.Log.Add(string.Format(At(f), "process"));
        }
    }

    private sealed class Fixture : IDisposable
    {
        /// <summary>
        /// Field initialisers run before the constructor body, so the host exists before the scene
        /// object is made and the log exists before the clip factory captures it.
        /// </summary>
        public readonly TestHost Host = new(fixedDelta: 0.25);
        public readonly List<string> Log = new();
        public readonly PlayableDirector Director;
        public int StoppedCount;

        /// <summary>Clip A on [0, 1), clip B on [1, 2) of a custom "Beat" track; the timeline lasts 2 s.</summary>
        public Fixture(bool selfPausingB = false)
        {
            var kinds = new TimelineClipKinds();
            // The factory turns a clip's args into its asset. Every asset gets the same log, so
            // entries of A and B stay in the order they happened.
            kinds.Register("Beat", args => new RecordingAsset
            {
                Log = Log,
                Id = (string)args["id"]!,
                PauseSelfOnFirstFrame = selfPausingB && (string)args["id"]! == "B",
            });
            var json = """
                {"tracks": [{"kind": "Beat", "name": "beats", "clips": [
                    {"start": 0, "end": 1, "args": {"id": "A"}},
                    {"start": 1, "end": 2, "args": {"id": "B"}}]}]}
                """;
            var go = new SceneObject("Cut");
            Director = go.AddComponent<PlayableDirector>();
            Director.TimeUpdateMode = DirectorUpdateMode.Manual;
            Director.Asset = TimelineAsset.Parse("beats", Encoding.UTF8.GetBytes(json), kinds);
            // Subscribed before any test can call Play, so each stop is counted.
            Director.Stopped += _ => StoppedCount++;
        }

        public void Tick(int frames, double dt = 0.25)
        {
            // Each pass is a separate evaluation: three frames of 0.25 give three sets of
            // callbacks, not one at 0.75.
            for (var i = 0; i < frames; i++) Director.Tick(dt);
        }

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void PlayThenPauseInOneFrameEvaluatesNoClip()
    {
        using var f = new Fixture();
        f.Director.Play();
        f.Director.Pause();
        f.Tick(3);
        // Play builds the graph at once, with a playable for both clips, but evaluates nothing
        // before the first tick. A pause in between therefore leaves just the create entries.
        Assert.Equal(new[] { "A.create", "B.create" }, f.Log);
        Assert.Equal(0, f.Director.Time);
        Assert.Equal(PlayState.Paused, f.Director.State);
    }

    [Fact]
    public void ClipsPlayInTurnAndTheEndStopsTheDirectorOnce()
    {
        using var f = new Fixture();
        f.Director.Play();
        f.Tick(3);  // 0.25, 0.5, 0.75
        f.Tick(1);  // 1.0: A left, B current
        // Clips are half-open, so at exactly 1.0 A is already out and B is in. The clip that is
        // left gets its pause before the next one gets its play, and both carry the time 1.
        Assert.Equal(new[]
        {
            "A.create", "B.create",
            "A.play@0.25", "A.prepare@0.25", "A.process@0.25",
            "A.prepare@0.5", "A.process@0.5",
            "A.prepare@0.75", "A.process@0.75",
            "A.pause@1", "B.play@1", "B.prepare@1", "B.process@1",
        }, f.Log);
        f.Log.Clear();
        f.Tick(4);  // 1.25 .. 2.0 = the end
        // At 2.0 the end is reached: B is paused without another prepare or process, then both
        // playables are destroyed in the order they were made. The pause still carries time 2, so
        // the reset to 0 comes after it.
        Assert.Equal(new[]
        {
            "B.prepare@1.25", "B.process@1.25", "B.prepare@1.5", "B.process@1.5", "B.prepare@1.75", "B.process@1.75",
            "B.pause@2", "A.destroy", "B.destroy",
        }, f.Log);
        Assert.Equal(1, f.StoppedCount);
        Assert.Equal(0, f.Director.Time);
        Assert.Null(f.Director.Graph);
        // Ticks after the end must not raise Stopped again, since there is no graph left to
        // finish.
        f.Tick(2);
        Assert.Equal(1, f.StoppedCount);
    }

    [Fact]
    public void PauseHoldsTheClipAndResumePlaysItAgain()
    {
        using var f = new Fixture();
        f.Director.Play();
        f.Tick(2);
        f.Log.Clear();
        f.Director.Pause();
        // One second of ticks passes while paused. The next entry being 0.75 shows that none of it
        // was added to the 0.5 where the pause fell.
        f.Tick(4);
        f.Director.Resume();
        f.Tick(1);
        Assert.Equal(new[] { "A.hold@0.5", "A.play@0.75", "A.prepare@0.75", "A.process@0.75" }, f.Log);
    }

    [Fact]
    public void StopMidClipPausesAtTimeZeroAndDestroysTheGraph()
    {
        using var f = new Fixture();
        f.Director.Play();
        f.Tick(1);
        f.Log.Clear();
        f.Director.Stop();
        Assert.Equal(new[] { "A.hold@0", "A.destroy", "B.destroy" }, f.Log);
        Assert.Equal(1, f.StoppedCount);
    }

    [Fact]
    public void DestroyingTheDirectorDestroysTheGraphWithoutAStoppedEvent()
    {
        using var f = new Fixture();
        f.Director.Play();
        f.Tick(1);
        // Destroying the object frees the graph as Stop would, but listeners hear nothing: Stopped
        // stands for an end or a Stop call.
        SceneObject.DestroyImmediate(f.Director.SceneObject);
        Assert.Contains("A.destroy", f.Log);
        Assert.Equal(0, f.StoppedCount);
    }

    [Fact]
    public void SeekAndEvaluateCallTheClipAtTheNewTime()
    {
        using var f = new Fixture();
        f.Director.Play();
        f.Tick(1);
        f.Log.Clear();
        f.Director.Time = 1.5;
        f.Director.Evaluate();
        // The jump from 0.25 to 1.5 gives the same hand-over as ticking past 1.0, and Evaluate
        // adds no time of its own.
        Assert.Equal(new[] { "A.pause@1.5", "B.play@1.5", "B.prepare@1.5", "B.process@1.5" }, f.Log);

        // Evaluating a paused director processes the current clip without playing it.
        f.Director.Pause();
        f.Log.Clear();
        f.Director.Time = 0.5;
        f.Director.Evaluate();
        Assert.Equal(new[] { "A.prepare@0.5", "A.process@0.5" }, f.Log);
    }

    [Fact]
    public void SpeedTenReachesTheEndInATenthOfTheFrames()
    {
        using var f = new Fixture();
        f.Director.Play();
        f.Director.Speed = 10f;
        // The speed multiplies the tick: 0.025 * 10 = 0.25, so seven ticks reach 1.75 and the
        // eighth reaches the end at 2.
        f.Tick(7, dt: 0.025);   // 0.25 of timeline time per frame: 1.75
        Assert.Equal(0, f.StoppedCount);
        f.Tick(1, dt: 0.025);
        Assert.Equal(1, f.StoppedCount);
    }

    [Fact]
    public void AClipThatPausesItselfIsNeverPreparedAgain()
    {
        using var f = new Fixture(selfPausingB: true);
        f.Director.Play();
        f.Tick(7);
        // Seven ticks end at 1.75, so B was current at 1, 1.25, 1.5 and 1.75. One prepare out of
        // four chances shows that its pause lasted.
        Assert.Equal(1, f.Log.Count(l => l.StartsWith("B.prepare")));
        Assert.DoesNotContain(f.Log, l => l.StartsWith("B.process"));
        // It played once and its own pause ended that play.
        Assert.Contains("B.pause@1", f.Log);
    }

    [Fact]
    public void TheDirectorRunsOnTheGameClockWhenUpdated()
    {
        using var f = new Fixture();
        // Replaces the fixture's manual mode, so the host's own frames move the timeline: 8 * 0.25
        // = 2 s, its whole length.
        f.Director.TimeUpdateMode = DirectorUpdateMode.GameTime;
        f.Director.Play();
        f.Host.Step(8);   // 0.25 s a frame
        Assert.Equal(1, f.StoppedCount);
    }

    [Fact]
    public void ATrackOfAnUnknownKindIsKeptButNeverPlays()
    {
        var json = """{"tracks": [{"kind": "Mystery", "name": "m", "clips": [{"start": 0, "end": 1}]}]}""";
        // Nothing is registered for "Mystery". The parse keeps the track and its clip, leaves the
        // clip's asset null and adds one warning instead of throwing.
        var asset = TimelineAsset.Parse("t", Encoding.UTF8.GetBytes(json), new TimelineClipKinds());
        var track = Assert.Single(asset.Tracks);
        Assert.False(track.IsKnownKind);
        Assert.Null(Assert.Single(track.Clips).Asset);
        Assert.Single(asset.Warnings);
        using var host = new TestHost();
        var director = new SceneObject("d").AddComponent<PlayableDirector>();
        director.Asset = asset;
        director.Play();
        // The graph is still built on Play, but a clip without an asset adds no playable to it.
        Assert.Equal(0, director.Graph!.PlayableCount);
    }

    [Fact]
    public void AnActivationTrackShowsItsObjectOnlyDuringTheClip()
    {
        using var host = new TestHost();
        // The 3 s duration outlasts the clip, so the object going dark at 2 comes from the clip's
        // end and not from the director stopping.
        var json = """{"duration": 3, "tracks": [{"kind": "Activation", "name": "door", "clips": [{"start": 1, "end": 2}]}]}""";
        var director = new SceneObject("d").AddComponent<PlayableDirector>();
        director.TimeUpdateMode = DirectorUpdateMode.Manual;
        director.Asset = TimelineAsset.Parse("t", Encoding.UTF8.GetBytes(json), new TimelineClipKinds());
        var door = new SceneObject("door");
        door.SetActive(false);
        director.SetBinding(director.Asset.FindTrack("door")!, door);
        director.Play();
        var seen = new List<bool>();
        for (var i = 0; i < 5; i++)
        {
            director.Tick(0.5);
            seen.Add(door.ActiveSelf);
        }
        // The ticks land on 0.5, 1, 1.5, 2 and 2.5. The start at 1 counts as inside and the end at
        // 2 as outside.
        Assert.Equal(new[] { false, true, true, false, false }, seen);
    }

    /// <summary>
    /// Each row breaks one rule and names a part of the message it must give. 1e999 is valid JSON
    /// syntax but too large for a double, so it has to be caught by the check for finite numbers.
    /// </summary>
    [Theory]
    [InlineData("[]", "not a JSON object")]
    [InlineData("{\"tracks\": [], \"tracks\": []}", "not valid JSON")]
    [InlineData("{\"tracks\": 3}", "not an array")]
    [InlineData("{\"tracks\": [{\"name\": \"x\"}]}", "has no \"kind\"")]
    [InlineData("{\"tracks\": [{\"kind\": \"Activation\", \"clips\": [{\"start\": 2, \"end\": 1}]}]}", "no time range")]
    [InlineData("{\"tracks\": [{\"kind\": \"Activation\", \"clips\": [{\"start\": 0}]}]}", "has no \"end\"")]
    [InlineData("{\"tracks\": [{\"kind\": \"Activation\", \"clips\": [{\"start\": 0, \"end\": 1e999}]}]}", "finite")]
    [InlineData("{\"tracks\": [{\"kind\": \"Animation\", \"clips\": [{\"start\": 0, \"end\": 1}]}]}", "no \"clip\" name")]
    [InlineData("{\"duration\": \"long\"}", "not a number")]
    [InlineData("{\"tracks\": [", "not valid JSON")]
    public void BadDocumentsAreRefusedWithTheirPlace(string json, string message)
    {
        var e = Assert.Throws<InvalidDataException>(() => TimelineAsset.Parse(Encoding.UTF8.GetBytes(json)));
        Assert.Contains(message, e.Message);
    }
}
