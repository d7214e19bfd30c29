using System.Numerics;
using Engine.Objects;
using Engine.Rendering;

namespace Engine.Raylib.Tests;

[Collection(WindowCollection.Name)]
public class BakedShapesWindowTests(WindowFixture window)
{
    private Pixels Frame() => WindowScene.Frame(window);

    // Trees over a ground box: a see-through shadow, a trunk and overlapping crowns each, at places that fall between
    // pixels, so the baked picture must put every edge where the shapes put it. Towers: a see-through glow between
    // their solid parts, a crystal and its shine over it, which keep drawing over the glow.
    [SkippableTheory]
    [InlineData("trees")]
    [InlineData("towers")]
    public void Baked_pictures_give_the_screen_the_shapes_give_pixel_for_pixel(string what)
    {
        window.SkipWithoutDisplay();
        var cameraObject = WindowScene.Camera(new Color(10, 20, 30));
        var ground = new SceneObject("ground").AddComponent<ShapeRenderer>();
        (ground.Size, ground.Color, ground.SortingOrder) = (new Vector2(40, 40), new Color(90, 150, 70), -100);
        var trees = new List<SceneObject>();
        for (var i = 0; i < 12; i++)
        {
            var tree = new SceneObject("tree");
            tree.Transform.Position = new Vector3(-2.3f + i % 4 * 1.37f, -2.9f + i / 4 * 1.61f, 0);
            tree.Transform.LocalScale = new Vector3(0.6f + i * 0.031f, 0.6f + i * 0.031f, 1);
            var order = -(int)MathF.Round(tree.Transform.Position.Y * 20) * 8;
            void Part(ShapeKind kind, Vector2 at, Vector2 size, Color color, int o)
            {
                var obj = new SceneObject("part");
                obj.Transform.SetParent(tree.Transform, false);
                obj.Transform.LocalPosition = new Vector3(at, 0);
                var s = obj.AddComponent<ShapeRenderer>();
                (s.Shape, s.Size, s.Color, s.SortingOrder) = (kind, size, color, o);
            }
            Part(ShapeKind.Rectangle, new Vector2(0, 0.02f), new Vector2(0.88f, 0.16f), new Color(20, 40, 20, 70), order - 1);
            if (what == "towers")
            {
                Part(ShapeKind.Rectangle, new Vector2(0, 0.1f), new Vector2(1.8f, 0.22f), new Color(150, 146, 136), order);
                Part(ShapeKind.Rectangle, new Vector2(0, 1.0f), new Vector2(0.7f, 1.3f), new Color(176, 170, 158), order + 2);
                Part(ShapeKind.Rectangle, new Vector2(0, 1.74f), new Vector2(0.9f, 0.16f), new Color(190, 184, 172), order + 4);
                Part(ShapeKind.Circle, new Vector2(0, 2.25f), new Vector2(0.55f, 0.55f), new Color(120, 210, 255, 70), order + 5);
                Part(ShapeKind.Rectangle, new Vector2(0, 2.25f), new Vector2(0.34f, 0.62f), new Color(110, 200, 250), order + 6);
                Part(ShapeKind.Rectangle, new Vector2(-0.06f, 2.34f), new Vector2(0.07f, 0.3f), new Color(225, 245, 255), order + 7);
                trees.Add(tree);
                continue;
            }
            Part(ShapeKind.Rectangle, new Vector2(0, 0.25f), new Vector2(0.22f, 0.55f), new Color(110, 76, 46), order);
            Part(ShapeKind.Circle, new Vector2(0, 0.85f), new Vector2(0.5f, 0.5f), new Color(53, 109, 49), order + 1);
            Part(ShapeKind.Circle, new Vector2(-0.28f, 0.7f), new Vector2(0.36f, 0.36f), new Color(62, 128, 58), order + 2);
            Part(ShapeKind.Rectangle, new Vector2(0.26f, 0.75f), new Vector2(0.3f, 0.34f), new Color(62, 128, 58), order + 2);
            Part(ShapeKind.Circle, new Vector2(-0.1f, 1.02f), new Vector2(0.22f, 0.22f), new Color(77, 160, 72), order + 3);
            trees.Add(tree);
        }
        var live = Frame();
        var bakers = trees.Select(t => t.AddComponent<BakedShapes>()).ToList();
        var baked = Frame();
        for (var i = 0; i < 120 && bakers.Any(b => !b.IsBaked); i++) baked = Frame();
        Assert.True(bakers.All(b => b.IsBaked), $"{bakers.Count(b => b.IsBaked)} of {bakers.Count} trees baked");
        // A tower's picture holds its footing, pillar and cap; the crystal and shine over the glow draw on their own.
        if (what == "towers") Assert.True(bakers.All(b => b.PartCount == 3), $"parts baked: {string.Join(", ", bakers.Select(b => b.PartCount))}");
        var differ = WindowScene.Differ(live, baked);
        Assert.True(differ == 0, $"{differ} pixels differ between the shapes and their baked pictures");
        Assert.True(bakers.Sum(b => b.PieceCount) > bakers.Count, $"the pictures draw as {bakers.Sum(b => b.PieceCount)} pieces, {bakers.Count} pictures");

        // A camera moved by part of a pixel shows the pictures between pixels until they bake again: there too the
        // pieces show what the whole picture showed.
        var bakes = bakers.Sum(b => b.Bakes);
        var pixel = 2 * cameraObject.GetComponent<Camera>()!.OrthographicSize / window.Device.Height;
        foreach (var (dx, dy) in new[] { (0.37f, 0.61f), (0.29f, 0.83f) })
        {
            cameraObject.Transform.Position += new Vector3(dx * pixel, dy * pixel, 0);
            Pixels whole;
            try
            {
                BakedShapes.DrawsPieces = false;
                whole = Frame();
            }
            finally
            {
                BakedShapes.DrawsPieces = true;
            }
            var pieces = Frame();
            Assert.Equal(bakes, bakers.Sum(b => b.Bakes));
            differ = WindowScene.Differ(whole, pieces);
            Assert.True(differ == 0, $"{differ} pixels differ between whole pictures and their pieces, the camera moved by {dx}, {dy} of a pixel");
        }

        foreach (var tree in trees) SceneObject.DestroyImmediate(tree);
        SceneObject.DestroyImmediate(ground.SceneObject);
        SceneObject.DestroyImmediate(cameraObject);
    }

    // Outlined labels at places between pixels over a ground of two colours: the ring from its picture, the text
    // drawn live over it, must look as the eight copies of the ring did, to the rounding of eight blends one after
    // another (a few steps of 255 where a glyph's edge is partly covered).
    [SkippableFact]
    public void A_baked_ring_gives_the_screen_the_copies_give()
    {
        window.SkipWithoutDisplay();
        var cameraObject = WindowScene.Camera();
        var grounds = WindowScene.TwoGrounds();
        var labels = new List<TextRenderer>();
        for (var i = 0; i < 6; i++)
        {
            var label = new SceneObject("label").AddComponent<TextRenderer>();
            label.Transform.Position = new Vector3(-1.3f + i % 2 * 2.17f, -2.6f + i / 2 * 1.93f, 0);
            label.Text = i == 3 ? "Hand in\nhere" : "Hand in here";
            label.FontSize = 0.15f + i * 0.05f;
            label.Color = Color.White;
            label.OutlineColor = i == 4 ? new Color(20, 40, 38, 200) : new Color(20, 40, 38);
            label.OutlineWidth = 0.1f;
            labels.Add(label);
        }
        var live = Frame();
        foreach (var label in labels) label.BakesOutline = true;
        var baked = Frame();
        Assert.True(labels.All(l => l.OutlinePicture is not null), "every ring is baked");
        var (differ, most) = (0, 0);
        for (var y = 0; y < live.Height; y++)
            for (var x = 0; x < live.Width; x++)
            {
                var (a, b) = (live.At(x, y), baked.At(x, y));
                var d = Math.Max(Math.Abs(a.R - b.R), Math.Max(Math.Abs(a.G - b.G), Math.Abs(a.B - b.B)));
                if (d > 0) differ++;
                most = Math.Max(most, d);
            }
        Assert.True(most <= 6, $"a pixel differs by {most} ({differ} differ at all)");

        foreach (var label in labels) SceneObject.DestroyImmediate(label.SceneObject);
        foreach (var g in grounds) SceneObject.DestroyImmediate(g.SceneObject);
        SceneObject.DestroyImmediate(cameraObject);
    }
}
