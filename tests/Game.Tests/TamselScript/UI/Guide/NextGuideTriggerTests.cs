/*
 * Checks that a trigger zone advances the running guide only when an object whose name is on its
 * list enters. Two walkers start 10 units away and are moved onto the zone at the origin one after
 * the other, with a step after each move so that the entry is noticed. The guide's complete count,
 * the TriggerEnter callback and the counter in the third step show the result.
 */
using System.Numerics;
using Engine.Objects;
using Engine.Physics2D;
using Game.Tests.TamselFramework.Managers.Guide;
using Main;
using TamselFramework;
using TamselScript.UI;

namespace Game.Tests.TamselScript.UI.Guide;

public sealed class NextGuideTriggerTests : IDisposable
{
    private readonly ContentForms _c = new();

    public void Dispose()
    {
        GuideManager.Instance = null;
        _c.Dispose();
    }

    [Fact]
    public void Only_a_listed_name_walking_in_advances_the_guide()
    {
        var guide = TestGuides.Create(new FakeGuideRecords(), new FakeGuideOverlay());
        GuideManager.Instance = guide;
        var passed = 0;
        guide.SetBuilder(GuideId.FirstEnterSpace, run =>
        {
            run.AddStep(null);
            run.AddStep(null);
            run.AddStep(() => passed++);
        });
        Assert.True(guide.TryStartGuide(GuideId.FirstEnterSpace, record: false));

        var zone = new SceneObject("zone");
        zone.AddComponent<CircleCollider2D>().IsTrigger = true;
        var trigger = zone.AddComponent<NextGuideTrigger>();
        trigger.triggerNames = new List<string> { "Leader" };
        var entered = 0;
        trigger.TriggerEnter = () => entered++;
        CircleCollider2D Walker(string name)
        {
            var o = new SceneObject(name);
            o.Transform.Position = new Vector3(10, 0, 0);
            return o.AddComponent<CircleCollider2D>();
        }
        // Differs from the listed name only in the case of its first letter, so names must match
        // case-sensitively.
        var dog = Walker("leader");
        var leader = Walker("Leader");
        _c.Step();
        dog.Transform.Position = Vector3.Zero;
        _c.Step();
        Assert.Equal(1, guide.RunningGroup!.Tasks.CompleteCount);
        leader.Transform.Position = Vector3.Zero;
        _c.Step();
        Assert.Equal((2, 1, 0), (guide.RunningGroup!.Tasks.CompleteCount, entered, passed));
        // Leaving first makes the return a new entry; it moves the guide from a complete count of
        // 2 on to the third step, so passed becomes 1 and entered 2.
        leader.Transform.Position = new Vector3(10, 0, 0);
        _c.Step();
        leader.Transform.Position = Vector3.Zero;
        _c.Step();
        Assert.Equal((1, 2), (passed, entered));
    }
}
