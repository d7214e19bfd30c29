/*
 * Checks how the singleton base classes find, create and give up their one instance, and that a
 * frame routine reports its end once. Each test runs inside a TestHost, whose Step advances the
 * frames. The instance of a singleton is static per component type and so outlives a test, which
 * is why the tests on Service reset it before they first read Instance.
 */
using System.Collections;
using Engine;
using Engine.Objects;
using Game.Tests.Support;
using TamselFramework;
using TamselScript.ServerModule;

namespace Game.Tests.TamselScript;

public class SingletonComponentTests
{
    public sealed class Service : SingletonComponent<Service> { }
    public sealed class Placed : SceneSingletonComponent<Placed> { }
    public sealed class Lazy : LazySingletonComponent<Lazy> { }

    [Fact]
    public void A_missing_singleton_is_created_once_and_gone_for_good_after_destroy()
    {
        using var host = new TestHost();
        SingletonComponent<Service>.ResetForNewRuntime();
        using var log = new LogCapture();

        var first = Service.Instance;
        var second = Service.Instance;
        Assert.Same(first, second);
        Assert.Equal("(singleton) " + typeof(Service).FullName, first!.SceneObject.Name);
        // Two reads leave one creation message, so the second read returned the existing instance.
        Assert.Single(log.Lines, l => l.StartsWith("[Singleton] An instance of"));

        SceneObject.DestroyImmediate(first.SceneObject);
        // Once its object is destroyed, Instance gives null and makes no replacement. Each of the
        // two reads logs its own message, hence the count of 2.
        Assert.Null(Service.Instance);
        Assert.Null(Service.Instance);
        Assert.Equal(2, log.Messages.Count(m => m.Message.Contains("already destroyed on application quit")));
    }

    [Fact]
    public void A_placed_singleton_is_adopted_and_two_are_an_error()
    {
        using var host = new TestHost();
        SingletonComponent<Service>.ResetForNewRuntime();
        using var log = new LogCapture();
        var placed = new SceneObject("placed").AddComponent<Service>();
        Assert.Same(placed, Service.Instance);
        Assert.Contains("[Singleton] Using instance already created: placed", log.Lines);

        // The reset forgets the adopted instance but leaves its object in the scene, so the next
        // read searches again and finds two.
        SingletonComponent<Service>.ResetForNewRuntime();
        new SceneObject("second").AddComponent<Service>();
        Assert.Same(placed, Service.Instance);
        Assert.Single(log.Errors, e => e.StartsWith("[Singleton] Something went really wrong  - there should never be more than 1 singleton!"));
    }

    [Fact]
    public void The_routine_runner_calls_done_once_when_the_routine_ended()
    {
        using var host = new TestHost();
        var log = new List<int>();
        // Logs the frame in which the routine ends as a negative number, so adding the callback's
        // frame gives the delay between them: ending in frame 5 and calling back in frame 6 gives
        // -5 + 6 = 1.
        IEnumerator ThreeFrames() { yield return null; yield return null; yield return null; log.Add(-Engine.Timing.Time.FrameCount); }
        host.Step(1);
        FrameRoutineUtil.StartRoutine(ThreeFrames(), () => log.Add(Engine.Timing.Time.FrameCount));
        host.Step(6);
        Assert.Equal(2, log.Count);
        Assert.InRange(log[1] + log[0], 0, 1);
    }

    [Fact]
    public void A_duplicate_scene_singleton_removes_itself_and_the_lazy_one_is_made_on_first_use()
    {
        using var host = new TestHost();
        var first = new SceneObject("first").AddComponent<Placed>();
        var dup = new SceneObject("dup");
        dup.AddComponent<Placed>();
        // The duplicate is checked after a frame has run; its whole scene object goes, not just
        // the component.
        host.Step(1);
        Assert.True(dup.IsDestroyed);
        Assert.Same(first, Placed.Instance);

        var lazy = Lazy.Instance;
        Assert.Same(lazy, Lazy.Instance);
        Assert.Equal(nameof(Lazy), lazy.SceneObject.Name);
        Assert.Same(Singleton<List<int>>.Instance, Singleton<List<int>>.Instance);
    }
}
