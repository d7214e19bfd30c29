using System.Numerics;
using Engine.Objects;
using Engine.Rendering;
using Engine.Tests.Support;

namespace Engine.Tests.Rendering;

/// <summary>
/// A frame passes over the pictures and labels off the view by their boxes, without calling them: what it draws, what
/// it bakes and what it lets go must be what a frame calling every renderer gives, however they move and change.
/// </summary>
public class PassOverByBoxTests
{
    private static readonly Color Trunk = new(110, 76, 46);
    private static readonly Color Crown = new(62, 128, 58);

    // A row of trees in groups, as a land lays them out: each a picture of a trunk and a crown.
    private sealed class Land
    {
        public readonly List<SceneObject> Groups = new();
        public readonly List<BakedShapes> Trees = new();
        public readonly List<ShapeRenderer> Crowns = new();
        public readonly List<ShapeRenderer> Loose = new();
        public readonly List<TextRenderer> Labels = new();
        public Camera Camera = null!;

        public static Land Build()
        {
            var land = new Land();
            for (var g = 0; g < 6; g++)
            {
                var group = new SceneObject("group" + g);
                group.Transform.Position = new Vector3(g * 9f, 0, 0);
                land.Groups.Add(group);
                for (var k = 0; k < 5; k++)
                {
                    var tree = new SceneObject($"tree{g}.{k}");
                    tree.Transform.SetParent(group.Transform, false);
                    tree.Transform.LocalPosition = new Vector3(k * 1.7f, (k % 3) * 2.1f - 2f, 0);
                    Part(tree, ShapeKind.Rectangle, new Vector2(0, 0.25f), new Vector2(0.22f, 0.55f), Trunk, 10);
                    land.Crowns.Add(Part(tree, ShapeKind.Circle, new Vector2(0, 0.85f), new Vector2(0.5f, 0.5f), Crown, 11));
                    land.Trees.Add(tree.AddComponent<BakedShapes>());
                }
            }
            // Shapes on their own along the row: discs, boxes turned on a turned parent, outlines, lines.
            var turned = new SceneObject("turned");
            turned.Transform.LocalEulerAngles = new Vector3(0, 0, 30);
            for (var k = 0; k < 24; k++)
            {
                var obj = new SceneObject("loose" + k);
                if (k % 4 == 1) obj.Transform.SetParent(turned.Transform, false);
                obj.Transform.LocalPosition = new Vector3(k * 2.3f - 1f, (k % 5) - 2.5f, 0);
                var shape = obj.AddComponent<ShapeRenderer>();
                shape.Shape = (ShapeKind)(k % 4);
                (shape.Size, shape.Thickness, shape.LineEnd, shape.Color, shape.SortingOrder) =
                    (new Vector2(0.4f + k % 3 * 0.2f, 0.3f), 0.01f + k % 2 * 0.2f, new Vector2(0.8f, 0.5f), new Color(200, 180, (byte)(k * 9), 220), 5);
                land.Loose.Add(shape);
            }
            // Name plates along the row: each alignment, a ring, a baked ring, two lines.
            for (var k = 0; k < 8; k++)
            {
                var label = new SceneObject("label" + k).AddComponent<TextRenderer>();
                label.Transform.Position = new Vector3(k * 6.1f + 2f, (k % 3) - 1.5f, 0);
                (label.Text, label.FontSize, label.Alignment) = (k == 5 ? "Grove\nWaystone" : "Hand in here", 0.3f, (TextAlignment)(k % 3));
                if (k % 4 == 2) label.OutlineColor = new Color(20, 30, 40);
                label.BakesOutline = k == 6;
                land.Labels.Add(label);
            }
            land.Camera = new SceneObject("cam").AddComponent<Camera>();
            land.Camera.OrthographicSize = 3f;
            land.Camera.Transform.Position = new Vector3(0, 0, -10);
            return land;
        }

        private static ShapeRenderer Part(SceneObject tree, ShapeKind kind, Vector2 local, Vector2 size, Color color, int order)
        {
            var obj = new SceneObject("part");
            obj.Transform.SetParent(tree.Transform, false);
            obj.Transform.LocalPosition = new Vector3(local, 0);
            var shape = obj.AddComponent<ShapeRenderer>();
            (shape.Shape, shape.Size, shape.Color, shape.SortingOrder) = (kind, size, color, order);
            return shape;
        }
    }

    private sealed record Seen(string Frames, string Baked, int PassedOver);

    // The same walk over the same land: the camera across and back past the far end (pictures let go), a group
    // carried into the view, a tree moved on its own while off it, a crown grown and a tree turned off and on.
    private static Seen Walk(bool byBox)
    {
        var was = RenderSystem.PassesOverByBox;
        RenderSystem.PassesOverByBox = byBox;
        try
        {
            using var t = new TestHost();
            var land = Land.Build();
            var frames = new System.Text.StringBuilder();
            var passed = 0;
            var textures = new List<ITexture>();
            for (var f = 0; f < 260; f++)
            {
                var x = f < 130 ? f * 0.4f : (260 - f) * 0.4f;
                land.Camera.Transform.Position = new Vector3(x, MathF.Sin(f * 0.05f), -10);
                if (f == 40) land.Groups[5].Transform.Position = new Vector3(18f, 1f, 0);
                if (f == 60) land.Trees[3].Transform.LocalPosition += new Vector3(14f, 0, 0);
                if (f == 80) land.Crowns[12].Size = new Vector2(0.9f, 0.9f);
                if (f == 90) land.Trees[20].SceneObject.SetActive(false);
                if (f == 150) land.Trees[20].SceneObject.SetActive(true);
                if (f == 170) land.Groups[0].Transform.Position = new Vector3(40f, 0, 0);
                // Off the view: a disc grown into it, a box made a line reaching it, a line's end and an outline's
                // width drawn out to it, a shape turned about and scaled by its parent, a disc carried in.
                if (f == 20) land.Loose[20].Size = new Vector2(9f, 9f);
                if (f == 30) land.Loose[17].Shape = ShapeKind.Line;
                if (f == 30) land.Loose[17].LineEnd = new Vector2(-12f, 0f);
                if (f == 50) land.Loose[23].LineEnd = new Vector2(-30f, 1f);
                if (f == 70) land.Loose[13].Thickness = 4f;
                if (f == 100) land.Loose[21].Transform.Parent!.LocalScale = new Vector3(3f, 3f, 1f);
                if (f == 110) land.Loose[16].Transform.Position = new Vector3(x + 1f, 0.5f, 0);
                if (f == 120) land.Loose[9].Transform.Parent!.LocalEulerAngles = new Vector3(0, 0, 75);
                // Labels off the view: a text made long enough to reach it, one grown, one turned to the other
                // side of its point, a ring put on, one faded out and back in, one carried in.
                if (f == 10) land.Labels[7].Text = "A name plate far longer than any other along the row";
                if (f == 15) land.Labels[6].FontSize = 2.5f;
                if (f == 25) land.Labels[4].Alignment = TextAlignment.Right;
                if (f == 35) land.Labels[3].OutlineColor = new Color(200, 40, 40);
                if (f == 45) land.Labels[2].Color = Color.Clear;
                if (f == 140) land.Labels[2].Color = Color.White;
                if (f == 160) land.Labels[1].Transform.Position = new Vector3(x - 2f, 0f, 0);
                t.Step();
                passed += EngineRuntime.Current.Rendering.LastPassedOver;
                frames.Append(f).Append(':');
                foreach (var c in t.Host.Recorder.LastFrame)
                {
                    var texture = c.Texture is null ? -1 : textures.IndexOf(c.Texture) is var n and >= 0 ? n : Add(textures, c.Texture);
                    frames.Append(FormattableString.Invariant($"{c.Kind} {c.Dest} {c.Source} {c.Color} {c.Thickness} t{texture};"));
                }
                frames.AppendLine();
            }
            var baked = string.Join(",", land.Trees.Select(b => $"{b.SceneObject.Name}:{b.IsBaked}:{b.Bakes}"));
            return new Seen(frames.ToString(), baked, passed);
        }
        finally
        {
            RenderSystem.PassesOverByBox = was;
        }
    }

    private static int Add(List<ITexture> textures, ITexture texture)
    {
        textures.Add(texture);
        return textures.Count - 1;
    }

    // The system asks only the kinds that say they box their view: a kind that boxes but does not say so would never
    // be passed over, one that says so and cannot would be asked for nothing.
    [Fact]
    public void The_kinds_that_box_their_view_say_so()
    {
        var kinds = typeof(Renderer).Assembly.GetTypes().Where(t => t.IsSubclassOf(typeof(Renderer)) && !t.IsAbstract).ToList();
        Assert.NotEmpty(kinds);
        foreach (var kind in kinds)
        {
            var boxes = kind.GetMethod("TryViewBox", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.DeclaringType != typeof(Renderer);
            var says = (bool)kind.GetProperty("BoxesView", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.GetValue(System.Runtime.CompilerServices.RuntimeHelpers.GetUninitializedObject(kind))!;
            Assert.True(boxes == says, $"{kind.Name}: boxes its view {boxes}, says so {says}");
        }
    }

    [Fact]
    public void A_walk_passing_pictures_over_by_their_boxes_draws_bakes_and_lets_go_as_one_calling_every_renderer()
    {
        var every = Walk(byBox: false);
        var passing = Walk(byBox: true);
        Assert.Equal(0, every.PassedOver);
        // Most of the 30 trees stand off a view 6 units high in most frames.
        Assert.True(passing.PassedOver > 260 * 10, $"pictures passed over in 260 frames: {passing.PassedOver}");
        var a = every.Frames.Split('\n');
        var b = passing.Frames.Split('\n');
        var first = Enumerable.Range(0, Math.Min(a.Length, b.Length)).FirstOrDefault(i => a[i] != b[i], -1);
        Assert.True(first < 0 && a.Length == b.Length, first < 0 ? "frame counts differ" : $"frame {first} differs:\n calling every renderer: {a[first]}\n passing over by box:    {b[first]}");
        Assert.Equal(every.Baked, passing.Baked);
    }
}
