using System.Numerics;
using Game.Tests.Support;
using TamselFramework;
using TamselScript.Role;
using TamselScript.WorldModule;

namespace Game.Tests.Main;

/// <summary>
/// Walking up the hub the leader stood most of a unit above the screen's middle in a slow window, its head under the
/// mission bar: the camera's target was put on the leader before the frame's walk, so the camera drew one walk step
/// behind on top of its easing. It now trails by its easing alone.
/// </summary>
public sealed class HubWalkCameraTests
{
    [Fact]
    public async Task A_walking_leader_is_trailed_by_the_cameras_easing_alone_not_a_frames_walk_more()
    {
        await using var game = await HubScreen.StartAsync();
        var host = game.Host;
        host.Host.Recorder.Width = 1280;
        host.Host.Recorder.Height = 720;
        var world = WorldManager.Current!;
        var team = world.Comps.GetOrCreate<TeamEntry>();
        Assert.True(host.StepUntil(() => team.Captain is { Start.IsDone: true } && world.CamFollow?.CameraAnchor is not null, 600), "awaited the team on the hub with its camera");
        host.Step(60);
        var input = GameEntry.Input!;
        var lags = new List<float>();
        var walked = 0f;
        try
        {
            for (var f = 0; f < 90; f++)
            {
                input.SetAxis(InputAxisName.Horizontal, 0f);
                input.SetAxis(InputAxisName.Vertical, 1f);
                var before = team.Captain!.Position;
                host.Step(1);
                var leader = team.Captain!.Position;
                walked = Vector2.Distance(before, leader);
                var lean = world.CamFollow!.CameraAnchor!.LocalPosition;
                var camera = world.Camera.FollowCamera.Transform.Position;
                // Past the first half second the walk is steady; the lean (none on an empty hub) is left out.
                if (f >= 30) lags.Add(leader.Y + lean.Y - camera.Y);
            }
        }
        finally
        {
            input.SetAxis(InputAxisName.Vertical, 0f);
        }
        Assert.True(walked > 0.02f, $"the leader did not walk up (last step {walked})");
        // The easing's own lag for this step (the gap falls to 1 % in the damping's time each frame).
        var follow = world.Camera.FollowCamera;
        var k = 1f - MathF.Pow(0.01f, (1f / 60f) / follow.Damping.Y);
        var easing = walked * (1f - k) / k;
        var lag = lags.Average();
        Assert.True(lag <= easing + 0.25f * walked, $"the camera trails the walking leader by {lag:0.000}, its easing alone by {easing:0.000} (a step is {walked:0.000})");
    }
}
