/*
 * Checks what a render list holds, and in which order, through its cycle: Clear, scene commands by
 * Add or Push, SortScene, then overlays by Append or AppendSlot. Commands carry a number in
 * Thickness, so a result reads as a row of tags. Two tests reuse one list over several rounds, so
 * that entries or order left from an earlier round would show up.
 */
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class RenderListTests
{
    private static RenderCommand Tagged(float thickness) => new() { Kind = RenderCommandKind.Rectangle, Thickness = thickness };

    private static float[] Tags(RenderList list) => list.Commands.ToArray().Select(c => c.Thickness).ToArray();

    // Frames alternate between a list already in order (handed out as it stands) and one that needs sorting, with
    // overlays after each: no frame shows a command of another, and a taken-back slot shows nothing.
    [Fact]
    public void Frames_in_order_and_out_of_order_each_give_exactly_their_own_commands()
    {
        var list = new RenderList();
        for (var frame = 0; frame < 4; frame++)
        {
            list.Clear();
            var inOrder = frame % 2 == 0;
            // Only one sort key varies: 1, 3, 6 already stand in order as added, while 5, 3, 0
            // must come out as tags 3, 2, 1.
            list.Add(Tagged(frame * 10 + 1), 0, 0, inOrder ? 1 : 5, 0f);
            ref var slot = ref list.Push(0, 0, 3, 0f, 0f);
            slot.Kind = RenderCommandKind.Rectangle;
            slot.Thickness = frame * 10 + 2;
            list.Push(0, 0, 4, 0f, 0f).Thickness = 99;
            // Takes back the slot just pushed, before the sort, so neither its 99 nor its key 4
            // may reach the frame.
            list.Pop();
            list.Add(Tagged(frame * 10 + 3), 0, 0, inOrder ? 6 : 0, 0f);
            list.SortScene();
            list.Append(Tagged(frame * 10 + 9));
            list.AppendSlot().Thickness = 98;
            list.Unappend();

            var expected = inOrder ? new[] { 1f, 2, 3, 9 } : new[] { 3f, 2, 1, 9 };
            Assert.Equal(expected.Select(t => t + frame * 10), Tags(list));
            Assert.Equal(3, list.SceneCount);
        }
    }

    [Fact]
    public void Taking_back_overlay_slots_never_takes_a_scene_command()
    {
        var list = new RenderList();
        list.Add(Tagged(1), 0, 0, 0, 0f);
        list.Add(Tagged(2), 0, 0, 1, 0f);
        list.SortScene();
        list.AppendSlot().Thickness = 3;
        list.Unappend();
        // No overlay slot is left by now, so this second call must leave both scene commands in
        // place.
        list.Unappend();
        Assert.Equal(new[] { 1f, 2 }, Tags(list));
        ref var kept = ref list.AppendSlot();
        kept.Kind = RenderCommandKind.Rectangle;
        kept.Thickness = 4;
        Assert.Equal(new[] { 1f, 2, 4 }, Tags(list));
    }

    [Fact]
    public void A_list_grows_past_its_first_size_in_order_and_sorted()
    {
        var list = new RenderList();
        foreach (var reversed in new[] { false, true, false })
        {
            list.Clear();
            // Reversed keys run from 0 down to -2999, so the command added last comes out first.
            for (var i = 0; i < 3000; i++) list.Add(Tagged(i), 0, 0, reversed ? -i : i, 0f);
            list.SortScene();
            Assert.Equal(Enumerable.Range(0, 3000).Select(i => (float)(reversed ? 2999 - i : i)), Tags(list));
        }
    }
}
