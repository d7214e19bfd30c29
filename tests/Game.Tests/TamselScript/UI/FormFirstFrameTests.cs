using Engine.Diagnostics;
using Game.Tests.Support;

namespace Game.Tests.TamselScript.UI;

/// <summary>
/// A form first opened in play (a guide's step, a press: a load) starts on the next frame: its start, and its buttons',
/// only take up what the opening made ready.
/// </summary>
public sealed class FormFirstFrameTests : IDisposable
{
    private readonly ContentForms _c = new();

    public void Dispose() => _c.Dispose();

    [Theory]
    [InlineData("FormUnlockFeature")]
    [InlineData("FormTips")]
    [InlineData("FormHollow")]
    [InlineData("FormLease")]
    public void The_frame_after_a_forms_first_opening_starts_it_making_nothing(string name)
    {
        Assert.NotNull(_c.UI.OpenFormByName(name));
        var probe = new AllocationProbe();
        ThreadBytes.Held(() =>
        {
            _c.Host.Runtime.Allocations = probe;
            _c.Step();
            _c.Host.Runtime.Allocations = null;
        });
        var started = string.Join(", ", probe.Behaviours.Where(b => b.Value != 0).Select(b => $"{b.Key.Name} {b.Value} B"));
        Assert.True(probe.Steps.GetValueOrDefault("starts") == 0, $"{name}'s start made {probe.Steps.GetValueOrDefault("starts")} B: {started}");
    }
}
