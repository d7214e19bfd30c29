/*
 * Checks that a tile split into pieces covers exactly the pixels its whole sprite covers. The test
 * paints a hexagon into a byte array, has Tile.FindPieces split it, then shows the same map cells
 * first with whole tiles and then with tiles in pieces. Both tiles share one sprite, so the way of
 * drawing is all that changes between the two captures.
 */
using System.Numerics;
using Engine.Objects;
using Engine.Rendering;
using Engine.TileMaps;
using Vector3Int = Engine.Objects.Vector3Int;

namespace Engine.Raylib.Tests;

[Collection(WindowCollection.Name)]
public class TilePiecesWindowTests(WindowFixture window)
{
    private Pixels Frame() => WindowScene.Frame(window);

    // A hexagon with hard edges and clear corners, as a cloud's tile is, scaled up smoothly over a ground of two
    // colours at places between pixels: drawn as the pieces that show it must give every pixel the whole quad gives.
    [SkippableFact]
    public void A_tile_drawn_as_its_pieces_gives_the_pixels_of_the_whole_sprite()
    {
        window.SkipWithoutDisplay();
        const int w = 37, h = 43;
        var rgba = new byte[w * h * 4];
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                var (dx, dy) = (MathF.Abs(x + 0.5f - w / 2f) / (w / 2f), MathF.Abs(y + 0.5f - h / 2f) / (h / 2f));
                // Skipped pixels stay all zero, so they are clear. At x = 0, dx is 0.97 and the
                // limit 0.51, while y = 0 gives dy = 0.98: the corner is cut.
                if (dy > 1f - dx * 0.5f) continue;
                var i = (y * w + x) * 4;
                (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]) = ((byte)(200 + y), (byte)(210 + x), 250, 255);
            }
        var pieces = Tile.FindPieces(rgba, w, h);
        // A single piece would make the comparison below prove little.
        Assert.True(pieces is { Length: > 1 }, "the hexagon's clear corners give pieces");
        var cameraObject = WindowScene.Camera();
        var grounds = WindowScene.TwoGrounds();
        var sprite = new Sprite(window.Device.CreateTexture(w, h, rgba), pixelsPerUnit: 16f);
        var whole = new Tile { Sprite = sprite };
        var inPieces = new Tile { Sprite = sprite, Pieces = pieces };
        var map = new SceneObject("clouds").AddComponent<Tilemap>();
        map.Layout = new HexLayout(new Vector2(2.07f, 2.39f));
        map.Transform.Position = new Vector3(0.0373f, -0.0519f, 0);
        var cells = new[] { new Vector3Int(0, 0, 0), new Vector3Int(1, 0, 0), new Vector3Int(0, 1, 0), new Vector3Int(-1, -1, 0) };
        foreach (var cell in cells) map.SetTile(cell, whole);
        var before = Frame();
        // Replaces the tiles in the same cells, leaving map, camera and grounds untouched.
        foreach (var cell in cells) map.SetTile(cell, inPieces);
        var after = Frame();
        var differ = WindowScene.Differ(before, after);
        Assert.True(differ == 0, $"{differ} pixels differ between the whole tiles and their pieces");

        SceneObject.DestroyImmediate(map.SceneObject);
        foreach (var g in grounds) SceneObject.DestroyImmediate(g.SceneObject);
        SceneObject.DestroyImmediate(cameraObject);
        // The texture is released last, after the map that draws it is gone.
        sprite.Texture.Dispose();
    }
}
