/*
 * Checks how a transform combines its local values with those of its parents, and what changes
 * when the parent does. World positions are compared with hand-worked points through Near, while
 * the last tests cover refused cycles, inherited activity and lookup by path. Each test runs in
 * its own host, disposed afterwards.
 */
using System.Numerics;
using Engine.Objects;
using Engine.Tests.Support;

namespace Engine.Tests.Objects;

public class TransformTests : IDisposable
{
    private readonly TestHost _t = new();
    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Allows a distance of 1e-4, since rotations in single precision do not land exactly on the
    /// expected point.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void World_position_follows_parent_translation_rotation_and_scale()
    {
        var parent = new SceneObject("p").Transform;
        parent.LocalPosition = new Vector3(10, 0, 0);
        parent.LocalEulerAngles = new Vector3(0, 0, 90);
        parent.LocalScale = new Vector3(2, 2, 1);
        var child = new SceneObject("c").Transform;
        child.SetParent(parent, keepWorldPosition: false);
        child.LocalPosition = new Vector3(1, 0, 0);
        // Scale, then rotation, then translation: (1, 0, 0) doubles to (2, 0, 0), turns 90° to (0,
        // 2, 0) and moves to (10, 2, 0).
        Near(new Vector3(10, 2, 0), child.Position);

        parent.LocalPosition = new Vector3(0, 0, 0); // the cached world matrix must notice
        Near(new Vector3(0, 2, 0), child.Position);
    }

    [Fact]
    public void A_flat_parent_still_places_a_child_at_the_world_point_asked_for()
    {
        // A 2D body scaled (2, 2, 0) and turned a quarter: its matrix has no inverse.
        var parent = new SceneObject("Flat");
        parent.Transform.Position = new Vector3(1, 1, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 0);
        parent.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        var child = new SceneObject("Child");
        child.Transform.SetParent(parent.Transform, false);
        child.Transform.Position = new Vector3(3, 1, 0);
        Near(new Vector3(3, 1, 0), child.Transform.Position);
        // The child lies (2, 0, 0) from its parent; turned back a quarter that is (0, -2, 0), and
        // divided by the scale of 2 it is (0, -1, 0).
        Near(new Vector3(0, -1, 0), child.Transform.LocalPosition);
        // The flat scale now comes from two levels up, through a parent that is not itself scaled
        // flat.
        var grandchild = new SceneObject("Grandchild");
        grandchild.Transform.SetParent(child.Transform, false);
        grandchild.Transform.Position = new Vector3(1, 1, 0);
        Near(new Vector3(1, 1, 0), grandchild.Transform.Position);
    }

    [Fact]
    public void Reparenting_keeps_the_world_pose_unless_asked_not_to()
    {
        var parent = new SceneObject("p").Transform;
        parent.LocalPosition = new Vector3(5, 5, 0);
        parent.LocalEulerAngles = new Vector3(0, 0, 45);
        parent.LocalScale = new Vector3(2, 2, 1);
        var child = new SceneObject("c").Transform;
        child.LocalPosition = new Vector3(1, 2, 0);

        child.SetParent(parent);
        Near(new Vector3(1, 2, 0), child.Position);
        // The parent's scale of 2 is cancelled by a local 0.5 on x and y, so the world size stays
        // 1.
        Near(new Vector3(0.5f, 0.5f, 1), child.LocalScale);

        child.SetParent(null);
        Near(new Vector3(1, 2, 0), child.Position);

        child.SetParent(parent, keepWorldPosition: false);
        // Without keeping the world pose the local values stay as they were, and the child moves
        // in the world instead.
        Near(new Vector3(1, 2, 0), child.LocalPosition);
    }

    [Fact]
    public void Parenting_under_a_descendant_is_refused()
    {
        var a = new SceneObject("a").Transform;
        var b = new SceneObject("b").Transform;
        b.SetParent(a);
        // a is already above b, so accepting this would close a loop in the hierarchy.
        Assert.Throws<InvalidOperationException>(() => a.SetParent(b));
    }

    [Fact]
    public void Active_in_hierarchy_follows_parents_and_find_walks_names()
    {
        var root = new SceneObject("root");
        var mid = new SceneObject("mid");
        var leaf = new SceneObject("leaf");
        mid.Transform.SetParent(root.Transform);
        leaf.Transform.SetParent(mid.Transform);
        root.SetActive(false);
        // ActiveSelf is the object's own flag and ignores its parents; ActiveInHierarchy needs
        // each ancestor active too.
        Assert.True(leaf.ActiveSelf);
        Assert.False(leaf.ActiveInHierarchy);
        root.SetActive(true);
        Assert.True(leaf.ActiveInHierarchy);
        Assert.Same(leaf.Transform, root.Transform.Find("mid/leaf"));
        // Empty segments between slashes are skipped, and an empty path gives the transform
        // itself. Names must match whole: "lea" does not find "leaf".
        Assert.Same(leaf.Transform, root.Transform.Find("/mid//leaf/"));
        Assert.Same(root.Transform, root.Transform.Find(""));
        Assert.Null(root.Transform.Find("mid/none"));
        Assert.Null(root.Transform.Find("mid/lea"));
    }
}
