/*
 * Checks that a VarInt box is reused after its last release and that a VarVector2 made from
 * another keeps its own value.
 */
using System.Numerics;
using TamselFramework;

namespace Game.Tests.TamselFramework.Core;

public class VariableTests
{
    [Fact]
    public void A_released_box_is_the_next_one_allocated_with_a_fresh_value()
    {
        var box = VarInt.Alloc(17);
        Assert.Equal(1, box.ReferenceCount);
        box.Retain();
        box.Release();
        Assert.Equal(1, box.ReferenceCount);
        // Alloc and Retain made the count 2, so only this second Release brings it to 0 and frees
        // the box.
        box.Release();

        var again = VarInt.Alloc();
        Assert.Same(box, again);
        Assert.Equal((0, 1), ((int)again, (int)again.ReferenceCount));
        again.Release();
        Assert.Equal("", VarString.Alloc().Value);
    }

    [Fact]
    public void A_vector_box_made_from_another_holds_a_copy()
    {
        var a = VarVector2.Alloc();
        a.Value = new Vector2(1, 2);
        var b = VarVector2.Alloc(a);
        a.Value = new Vector2(5, 5);
        Assert.Equal(new Vector2(1, 2), b.Value);
        Assert.Equal(typeof(Vector2), b.Type);
    }
}
