/*
 * Checks how TestFontMesh turns text into quads, first through the static Build on a bare mesh and
 * then as a component living in a host. A fake font with fixed glyph sizes makes each vertex
 * computable by hand. It also records character requests and glyph lookups, which show when the
 * component asks for characters and when it rebuilds.
 */
using System.Numerics;
using Engine.Objects;
using Engine.Rendering;
using Game.Tests.Support;
using TamselFramework;

namespace Game.Tests.TamselFramework.Test;

public class TestFontMeshTests
{
    // 'A' is 10 wide with a 12 advance, 'B' is 8 wide with a 9 advance; both stand 2 below to 14 above the baseline.
    private sealed class FakeFont : IGlyphFont
    {
        public readonly List<string> Requests = new();
        /// <summary>
        /// Counts glyph queries. Building "AB" costs two, so the difference between two readings
        /// tells whether a rebuild took place.
        /// </summary>
        public int Lookups;
        public event Action<IGlyphFont>? TextureRebuilt;

        public void RequestCharacters(string text, int size) => Requests.Add(text);

        public bool TryGetGlyph(char character, int size, out GlyphInfo glyph)
        {
            Lookups++;
            var (w, adv) = character == 'A' ? (10f, 12f) : (8f, 9f);
            // Left edge 1, right edge 1 plus the width, bottom -2, top 14. The texture corners are
            // the same for both characters.
            glyph = new GlyphInfo(1, 1 + w, -2, 14, adv, new(0.1f, 0.2f), new(0.3f, 0.2f), new(0.3f, 0.4f), new(0.1f, 0.4f), null);
            return true;
        }

        public void Rebuild(IGlyphFont font) => TextureRebuilt?.Invoke(font);
        public float LineHeight(float fontSize) => fontSize;
        public Vector2 Measure(string text, float fontSize, float spacing = 0) => Vector2.Zero;
        public void Dispose() { }
    }

    [Fact]
    public void An_empty_text_builds_an_empty_mesh()
    {
        var mesh = new RenderMesh();
        TestFontMesh.Build(mesh, new FakeFont(), "AB", 32);
        // Builds over a mesh that already holds "AB", so leftovers from the earlier text would
        // show in the counts.
        TestFontMesh.Build(mesh, new FakeFont(), "", 32);
        Assert.Equal((0, 0), (mesh.VertexCount, mesh.IndexCount));
    }

    [Fact]
    public void Each_character_is_a_quad_at_the_pen_and_the_pen_advances_by_the_glyph()
    {
        var mesh = new RenderMesh();
        TestFontMesh.Build(mesh, new FakeFont(), "AB", 32);

        Assert.Equal((8, 12), (mesh.VertexCount, mesh.IndexCount));
        Assert.Equal([0, 1, 2, 0, 2, 3, 4, 5, 6, 4, 6, 7], mesh.Indices[..12]);
        // Corners run top left, top right, bottom right, bottom left. 'B' starts at pen 12, the
        // advance of 'A', so its edges are 12 + 1 = 13 and 13 + 8 = 21.
        Vector2[] expected = [new(1, 14), new(11, 14), new(11, -2), new(1, -2), new(13, 14), new(21, 14), new(21, -2), new(13, -2)];
        Assert.Equal(expected, mesh.Positions[..8]);
        Assert.Equal([new(0.1f, 0.2f), new(0.3f, 0.2f), new(0.3f, 0.4f), new(0.1f, 0.4f)], mesh.Uvs[4..8]);
    }

    [Fact]
    public void It_keeps_its_characters_requested_rebuilds_only_for_its_own_font_and_unsubscribes_at_destruction()
    {
        using var host = new TestHost();
        var font = new FakeFont();
        var obj = new SceneObject("font mesh") { };
        obj.Transform.LocalScale = new Vector3(2, 2, 2);
        var component = obj.AddComponent<TestFontMesh>();
        component.Font = font;
        component.Str = "AB";
        host.Step(2);

        // The starting scale of 2 ends as 0.02 after two steps; shrinking by 100 again on the
        // second step would give 0.0002.
        Assert.Equal(new Vector3(0.02f), obj.Transform.LocalScale);
        Assert.Same(component.Mesh, obj.GetComponent<MeshRenderer>()!.Mesh);
        Assert.Equal(8, component.Mesh!.VertexCount);
        Assert.True(font.Requests.Count >= 2, "the first frame and each update ask for the characters");
        Assert.All(font.Requests, r => Assert.Equal("AB", r));

        var lookups = font.Lookups;
        // Raises the subscribed font's event but names another font, so the handler has to compare
        // the argument before rebuilding.
        font.Rebuild(new FakeFont());
        Assert.Equal(lookups, font.Lookups);
        font.Rebuild(font);
        Assert.Equal(lookups + 2, font.Lookups);

        SceneObject.Destroy(obj);
        host.Step();
        // Raised once more after the destroy and a step: an unchanged count shows that the
        // destroyed component no longer rebuilds.
        font.Rebuild(font);
        Assert.Equal(lookups + 2, font.Lookups);
    }
}
