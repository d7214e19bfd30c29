using Engine.Objects;
using Engine.Platform;
using Engine.Rendering;

namespace Engine.Raylib.Tests;

/// <summary>
/// A frame's picture may wait for the next frame's logic before it goes up (the rasteriser finishes it meanwhile):
/// every drawn frame must still go up once, in order, and a paced game's picture never waits past its frame.
/// </summary>
[Collection(WindowCollection.Name)]
public class DeferredPresentWindowTests(WindowFixture window)
{
    private static readonly Color Grey = new(40, 40, 40);

    public static TheoryData<bool> Modes => new() { true, false };

    [SkippableTheory]
    [MemberData(nameof(Modes))]
    public void Each_drawn_frame_goes_up_once_whether_or_not_it_waits(bool defers)
    {
        window.SkipWithoutDisplay();
        var device = window.Device;
        device.Present();
        device.DefersPresent = defers;
        try
        {
            var shown = device.FramesPresented;
            device.Render(Grey, []);
            // A waiting frame is not up yet; the next one puts it up before drawing, and waits in its turn.
            Assert.Equal((defers, shown + (defers ? 0 : 1)), (device.PresentPending, device.FramesPresented));
            device.Render(Grey, []);
            Assert.Equal((defers, shown + (defers ? 1 : 2)), (device.PresentPending, device.FramesPresented));
            device.Present();
            device.Present();
            Assert.Equal((false, shown + 2), (device.PresentPending, device.FramesPresented));
        }
        finally
        {
            ShowAsDrawn();
        }
    }

    // The other windowed tests read frames as drawn: nothing left waiting.
    private void ShowAsDrawn()
    {
        window.Device.DefersPresent = false;
        window.Device.Present();
    }

    [SkippableFact]
    public void A_paced_frame_goes_up_before_its_wait_and_a_late_one_with_the_next_frame()
    {
        window.SkipWithoutDisplay();
        var host = window.Host!;
        var device = window.Device;
        var rate = Application.TargetFrameRate;
        Application.TargetFrameRate = 60;
        try
        {
            host.RunFrame();
            host.RunFrame();
            // Frames run back to back (no wait): the picture waits for the next frame, which puts it up first.
            Application.UnpacedFrames = 1;
            device.DefersPresent = true;
            device.Render(Grey, []);
            host.Pace();
            Assert.True(device.PresentPending, "a frame with no wait after it leaves its picture to the next frame");
            var shown = device.FramesPresented;
            // The pacing starts afresh after an unpaced frame: a full period to wait, and the picture goes up first.
            device.Render(Grey, []);
            Assert.Equal(shown + 1, device.FramesPresented);
            host.Pace();
            Assert.Equal((false, shown + 2), (device.PresentPending, device.FramesPresented));
        }
        finally
        {
            Application.TargetFrameRate = rate;
            Application.UnpacedFrames = 0;
            ShowAsDrawn();
        }
    }

    [SkippableFact]
    public void The_frame_after_a_long_logic_frame_goes_up_at_once()
    {
        window.SkipWithoutDisplay();
        var host = window.Host!;
        var slow = new SceneObject("slow").AddComponent<SlowOnce>();
        try
        {
            host.RunFrame();
            Assert.True(slow.Slept, "the slow frame ran");
            // Its logic took longer than a picture may wait on: the next frame's picture is swapped as drawn.
            host.RunFrame();
            Assert.False(window.Device.PresentPending);
        }
        finally
        {
            SceneObject.DestroyImmediate(slow.SceneObject);
            ShowAsDrawn();
        }
    }

    private sealed class SlowOnce : Behaviour
    {
        public bool Slept;

        protected internal override void OnUpdate()
        {
            if (Slept) return;
            Slept = true;
            Thread.Sleep((int)RaylibHost.OverlapLogicMilliseconds + 4);
        }
    }
}
