/*
 * Drives a single clip through a manually clocked director and counts how often its play and pause
 * handlers run. Rig builds the timeline, starts the director and, unless told otherwise, gives the
 * clip's behaviour a controller and its range. The tests then step time by hand and read the two
 * counters from the behaviour held by the asset. Steps add up from zero, so an expected count
 * follows from comparing their running sum with the range 1 to 5.
 */
using Engine.Objects;
using Engine.Timeline;
using Game.Tests.Support;
using global::TamselFramework;
using global::TamselScript.Timeline;

namespace Game.Tests.TamselScript.Timeline;

public sealed class TimelineClipBehaviourBaseTests : IDisposable
{
    private readonly TestHost _host = new();

    public void Dispose() => _host.Dispose();

    private sealed class CountArgs : BaseTimelineEventArgs;

    private sealed class CountBehaviour : TimelineClipBehaviourBase<CountArgs>
    {
        public int Plays, Pauses;
        protected override void OnTamselBehaviourPlay(Playable playable, FrameData info) => Plays++;
        protected override void OnTamselBehaviourPause(Playable playable, FrameData info) => Pauses++;
    }

    private sealed class CountAsset() : TimelineClipAssetBase<CountBehaviour, CountArgs>(new CountArgs())
    {
        public override string TrackKind => "CountTrack";
    }

    /// <summary>One clip on [1, 5) of a manually clocked director; bound unless asked not to.</summary>
    private static (PlayableDirector Director, CountAsset Asset) Rig(bool bind = true)
    {
        var asset = new CountAsset();
        var timeline = new TimelineAsset { FixedDuration = 10 };
        timeline.Tracks.Add(new TrackAsset { Kind = "CountTrack", Name = "t", Clips = { new TimelineClip { Start = 1, End = 5, Asset = asset } } });
        var director = new SceneObject("d").AddComponent<PlayableDirector>();
        director.TimeUpdateMode = DirectorUpdateMode.Manual;
        director.Asset = timeline;
        director.Play();
        if (bind)
        {
            var ctrl = new SceneObject("c").AddComponent<MovieTimelineCtrl>();
            // The behaviour is read only after Play, and the null-forgiving mark relies on the
            // asset holding one by then.
            var b = asset.CurrPlayableBehavior!;
            b.CurrTimelineCtrl = ctrl;
            (b.Start, b.End) = (1, 5);
        }
        return (director, asset);
    }

    [Fact]
    public void An_unbound_clip_pauses_itself_and_never_calls_its_handlers()
    {
        var (director, asset) = Rig(bind: false);
        // The steps reach 2, inside the clip, and then 6, past its end, so both handlers would
        // have had their moment if the behaviour were bound.
        director.Tick(2);
        director.Tick(4);
        Assert.Equal((0, 0), (asset.CurrPlayableBehavior!.Plays, asset.CurrPlayableBehavior.Pauses));
    }

    [Fact]
    public void Prepared_frames_play_once_and_a_reset_plays_again()
    {
        var (director, asset) = Rig();
        var b = asset.CurrPlayableBehavior!;
        // The steps put the director at 1.5, 2.0 and 2.5, three frames inside the clip that must
        // count as one play. Only the reset lets the frame at 2.6 count again.
        director.Tick(1.5);
        director.Tick(0.5);
        director.Tick(0.5);
        Assert.Equal(1, b.Plays);
        b.ResetPlayState();
        director.Tick(0.1);
        Assert.Equal(2, b.Plays);
    }

    [Theory]
    // director paused at, pause handler runs
    [InlineData(3.0, 0)]
    [InlineData(4.85, 1)]
    public void A_director_paused_inside_the_clip_ends_it_only_near_its_end(double at, int pauses)
    {
        var (director, asset) = Rig();
        director.Tick(at);
        director.Pause();
        Assert.Equal(pauses, asset.CurrPlayableBehavior!.Pauses);
        // The second pause comes at 3.01 or 4.86. The first is still too far from the end to
        // count, and the second must not count again for a clip that has already ended.
        director.Resume();
        director.Tick(0.01);
        director.Pause();
        Assert.Equal(pauses, asset.CurrPlayableBehavior.Pauses);
    }

    [Fact]
    public void Leaving_the_range_ends_the_clip_even_in_one_long_step_and_a_behaviour_pause_before_any_frame_does_nothing()
    {
        var (director, asset) = Rig();
        director.Pause();
        Assert.Equal(0, asset.CurrPlayableBehavior!.Pauses);
        director.Resume();
        director.Tick(2);
        // This step goes from 2 to 5.6, so no frame lands on the end at 5 and the clip has to end
        // from having left its range.
        director.Tick(3.6);
        Assert.Equal((1, 1), (asset.CurrPlayableBehavior.Plays, asset.CurrPlayableBehavior.Pauses));
    }

    [Fact]
    public void A_stop_at_time_zero_ends_a_played_clip()
    {
        var (director, asset) = Rig();
        director.Tick(2);
        director.Stop();
        Assert.Equal(1, asset.CurrPlayableBehavior!.Pauses);
    }
}
