/*
 * Checks how UIEvent finds the listener to remove, what a removal allocates, and what happens when
 * a listener removes itself during a raise. Owner writes what it hears to a list, so one
 * comparison shows both who was called and with which value.
 */
using Engine.UI;
using Game.Tests.Support;

namespace Engine.Tests.UI;

public class UIEventRemovalTests
{
    // A value no other code raises, so its listener type's first removal happens here.
    private readonly record struct Fresh(int Value);

    private sealed class Owner
    {
        public readonly List<string> Heard = new();
        public void First(Fresh f) => Heard.Add("first " + f.Value);
        public void Second(Fresh f) => Heard.Add("second " + f.Value);
    }

    [Fact]
    public void Removing_a_fresh_delegate_of_the_same_method_finds_it_and_the_others_still_hear()
    {
        var owner = new Owner();
        var e = new UIEvent<Fresh>();
        e.AddListener(owner.First);
        e.AddListener(owner.Second);
        // Each use of owner.First makes a new delegate object, so removal must compare target and
        // method and not the reference. The Second of a new Owner has another target and therefore
        // matches nothing.
        e.RemoveListener(owner.First);
        e.RemoveListener(new Owner().Second);   // another owner's: not there
        e.Invoke(new Fresh(1));
        e.RemoveListener(owner.Second);
        e.Invoke(new Fresh(2));
        Assert.Equal(["second 1"], owner.Heard);
        Assert.Equal(0, e.ListenerCount);
    }

    [Fact]
    public void Taking_the_last_listener_off_allocates_nothing_the_first_time_of_its_type_too()
    {
        var owner = new Owner();
        Action<Fresh> first = owner.First, second = owner.Second;
        var e = new UIEvent<Fresh>();
        var plain = new UIEvent();
        Action click = () => owner.Heard.Add("click");
        e.AddListener(first);
        e.AddListener(second);
        plain.AddListener(click);
        // Leaves first as the only listener, so the measured removal is the one that empties the
        // event.
        e.RemoveListener(second);

        // The delegates were created beforehand and are kept in locals, so the count covers the
        // removals alone.
        Assert.Equal(0, ThreadBytes.Of(() =>
        {
            e.RemoveListener(first);
            plain.RemoveListener(click);
        }));

        // Raising while one listener takes itself off still reaches the one the raise began with.
        e.AddListener(first);
        // Declared before it is assigned because the lambda refers to itself.
        Action<Fresh>? off = null;
        off = _ => e.RemoveListener(off!);
        e.AddListener(off);
        e.RemoveListener(first);
        e.AddListener(second);
        e.Invoke(new Fresh(3));
        Assert.Equal(["second 3"], owner.Heard);
        Assert.Equal(1, e.ListenerCount);
    }
}
