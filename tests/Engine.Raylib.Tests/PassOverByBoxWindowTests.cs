/*
 * Checks that letting the screen pass renderers over by their boxes leaves the picture unchanged.
 * The test builds a ground, groups of baked trees and loose shapes, then moves the camera through
 * twelve stops, changing some objects on the way. At each stop it draws the same standing scene
 * once with RenderSystem.PassesOverByBox on and once with it off, and no pixel may differ. The
 * count of renderers passed over is summed along the walk, to show that the shortcut was really
 * taken.
 */
using System.Numerics;
using Engine.Objects;
using Engine.Rendering;

namespace Engine.Raylib.Tests;

/// <summary>
/// Classes of one xUnit collection run one after another, so the static switch turned off below is
/// not seen by another test of this collection.
/// </summary>
[Collection(WindowCollection.Name)]
public class PassOverByBoxWindowTests(WindowFixture window)
{
    private Pixels Frame() => WindowScene.Frame(window);

    // A land of baked trees and loose shapes wider than the view: at each stop of a walk across it, with a group of
    // trees carried into the view, a tree moved on its own and shapes grown while off it, the screen passing
    // renderers over by their boxes is the screen calling every renderer.
    [SkippableFact]
    public void A_walk_over_baked_trees_shows_the_screen_a_frame_calling_every_renderer_shows()
    {
        window.SkipWithoutDisplay();
        var cameraObject = WindowScene.Camera(new Color(10, 20, 30));
        var ground = new SceneObject("ground").AddComponent<ShapeRenderer>();
        (ground.Size, ground.Color, ground.SortingOrder) = (new Vector2(200, 40), new Color(90, 150, 70), -100);
        var groups = new List<SceneObject>();
        var trees = new List<SceneObject>();
        for (var g = 0; g < 5; g++)
        {
            var group = new SceneObject("group");
            group.Transform.Position = new Vector3(g * 11f, 0, 0);
            groups.Add(group);
            for (var i = 0; i < 8; i++)
            {
                var tree = new SceneObject("tree");
                tree.Transform.SetParent(group.Transform, false);
                tree.Transform.LocalPosition = new Vector3(-2.3f + i % 4 * 1.37f, -2.9f + i / 4 * 2.61f, 0);
                // Lower trees get higher orders: the row at y -2.9 gives -58 and so 464, the row
                // at -0.29 rounds to -6 and gives 48. The step of 8 leaves room for a tree's three
                // parts, which use order to order + 2, without running into the next step.
                var order = -(int)MathF.Round(tree.Transform.LocalPosition.Y * 20) * 8;
                void Part(ShapeKind kind, Vector2 at, Vector2 size, Color color, int o)
                {
                    var obj = new SceneObject("part");
                    obj.Transform.SetParent(tree.Transform, false);
                    obj.Transform.LocalPosition = new Vector3(at, 0);
                    var s = obj.AddComponent<ShapeRenderer>();
                    (s.Shape, s.Size, s.Color, s.SortingOrder) = (kind, size, color, o);
                }
                Part(ShapeKind.Rectangle, new Vector2(0, 0.25f), new Vector2(0.22f, 0.55f), new Color(110, 76, 46), order);
                Part(ShapeKind.Circle, new Vector2(0, 0.85f), new Vector2(0.5f, 0.5f), new Color(53, 109, 49), order + 1);
                Part(ShapeKind.Rectangle, new Vector2(0.26f, 0.75f), new Vector2(0.3f, 0.34f), new Color(62, 128, 58), order + 2);
                tree.AddComponent<BakedShapes>();
                trees.Add(tree);
            }
        }
        // Shapes on their own between the groups: outlines, lines, discs and thin boxes, some changed while off the view.
        var loose = new List<ShapeRenderer>();
        for (var k = 0; k < 20; k++)
        {
            var s = new SceneObject("loose").AddComponent<ShapeRenderer>();
            s.Transform.Position = new Vector3(k * 2.7f + 0.33f, (k % 5) * 0.9f - 2f, 0);
            s.Shape = (ShapeKind)(k % 4);
            (s.Size, s.Thickness, s.LineEnd, s.Color, s.SortingOrder) =
                (new Vector2(0.35f + k % 3 * 0.1f, 0.05f + k % 2 * 0.3f), 0.02f, new Vector2(0.9f, 0.4f), new Color(230, 200, (byte)(k * 11), 200), 900);
            loose.Add(s);
        }
        var passedOver = 0;
        try
        {
            for (var stop = 0; stop < 12; stop++)
            {
                cameraObject.Transform.Position = new Vector3(stop * 4.1f, 0.3f * (stop % 3), cameraObject.Transform.Position.Z);
                // The group goes from x 44 to 17.9 while the camera stands at 16.4, so its trees
                // come into view through their parent's move alone, with none of their own local
                // positions changed.
                if (stop == 4) groups[4].Transform.Position = new Vector3(stop * 4.1f + 1.5f, 0.4f, 0);
                // The third tree of the first group goes from local x 0.44 to 24.24, near the
                // camera at 24.6, while its group stays at 0: a box kept from its old place would
                // lose it.
                if (stop == 6) trees[2].Transform.LocalPosition += new Vector3(stop * 4.1f - 0.8f, 0.2f, 0);
                if (stop == 3) loose[10].Size = new Vector2(6f, 6f);
                if (stop == 5) loose[15].LineEnd = new Vector2(-14f, 1f);
                if (stop == 7) loose[17].Thickness = 0.6f;
                for (var f = 0; f < 4; f++) Frame();
                // Nothing in the scene changes between this frame and the one drawn with the
                // switch off, so a differing pixel comes from the passing over. The count is read
                // before that second frame is drawn, as it tells of the last one.
                var passing = Frame();
                passedOver += window.Host!.Runtime.Rendering.LastPassedOver;
                Pixels every;
                try
                {
                    RenderSystem.PassesOverByBox = false;
                    every = Frame();
                }
                finally
                {
                    RenderSystem.PassesOverByBox = true;
                }
                var differ = WindowScene.Differ(every, passing);
                Assert.True(differ == 0, $"at stop {stop} (camera at {cameraObject.Transform.Position}) {differ} pixels differ between passing renderers over and calling every renderer");
            }
            // Equal pictures would prove nothing if no renderer had been passed over, so the
            // twelve counted frames must together exceed 120, an average of more than ten a stop.
            Assert.True(passedOver > 12 * 10, $"renderers passed over at the 12 stops: {passedOver}");
        }
        finally
        {
            foreach (var g in groups) SceneObject.DestroyImmediate(g);
            foreach (var s in loose) SceneObject.DestroyImmediate(s.SceneObject);
            SceneObject.DestroyImmediate(ground.SceneObject);
            SceneObject.DestroyImmediate(cameraObject);
        }
    }
}
