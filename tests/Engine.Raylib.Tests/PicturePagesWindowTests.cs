using Engine.Effects;
using Engine.Rendering;
using Game.Tests.Support;

namespace Engine.Raylib.Tests;

[Collection(WindowCollection.Name)]
public class PicturePagesWindowTests(WindowFixture window)
{
    private static readonly Color Clear = new(0, 0, 0, 0);
    private static readonly Color Back = new(10, 20, 30);
    private static readonly Color Yellow = new(250, 250, 0);

    // Each picture filled with its colour, a white box at its corner and a yellow one reaching far past its far
    // corner: its block keeps that in, so the pictures beside it on the page never see it.
    private void Paint(RaylibTexture picture, Color colour) =>
        window.Device.RenderToTexture(picture, Clear,
        [
            new RenderCommand { Kind = RenderCommandKind.Rectangle, Dest = new RectF(0, 0, picture.Width, picture.Height), Color = colour },
            new RenderCommand { Kind = RenderCommandKind.Rectangle, Dest = new RectF(2, 3, 5, 4), Color = Color.White },
            new RenderCommand { Kind = RenderCommandKind.Rectangle, Dest = new RectF(picture.Width - 4, picture.Height - 4, 900, 900), Color = Yellow },
        ], PostEffectSettings.None);

    private static readonly int[] s_left = [10, 60, 170];

    private Pixels Show(List<RaylibTexture> pictures) =>
        window.Draw(Back, [.. pictures.Select((p, i) => new RenderCommand
        {
            Kind = RenderCommandKind.Texture, Texture = p, Source = new RectF(0, 0, p.Width, p.Height),
            Dest = new RectF(s_left[i], 10, p.Width, p.Height), Color = Color.White,
        })]);

    private static void Holds(Pixels shown, RaylibTexture picture, int left, Color colour)
    {
        var (w, h) = (picture.Width, picture.Height);
        Assert.Equal(colour, shown.At(left, 10));
        Assert.Equal(colour, shown.At(left + w - 5, 10 + h - 5));
        Assert.Equal(Color.White, shown.At(left + 4, 10 + 5));
        Assert.Equal(Yellow, shown.At(left + w - 1, 10 + h - 1));
        // Nothing of the page beside the picture shows past its edge.
        Assert.Equal(Back, shown.At(left + w, 10 + h - 1));
        Assert.Equal(Back, shown.At(left + w - 1, 10 + h));
    }

    [SkippableFact]
    public void Pictures_on_one_page_keep_their_own_pixels_as_each_is_drawn_again()
    {
        window.SkipWithoutDisplay();
        var device = window.Device;
        var pages = device.PicturePageCount;
        var pictures = new[] { (40, 30), (100, 60), (20, 20) }.Select(s => (RaylibTexture)device.CreatePictureTexture(s.Item1, s.Item2)).ToList();
        Assert.All(pictures, p => Assert.True(p.OnPage, $"a {p.Width}x{p.Height} picture is not on a page"));
        Assert.Single(pictures.Select(p => p.PageIndex).Distinct());
        Assert.Equal((40, 30), (pictures[0].Width, pictures[0].Height));
        var colours = new[] { new Color(200, 40, 40), new Color(40, 200, 40), new Color(40, 40, 200) };
        for (var i = 0; i < pictures.Count; i++) Paint(pictures[i], colours[i]);
        var shown = Show(pictures);
        for (var i = 0; i < pictures.Count; i++) Holds(shown, pictures[i], s_left[i], colours[i]);

        // Drawn again in another colour, the first changes and the others stay as they were.
        Paint(pictures[0], new Color(120, 60, 160));
        shown = Show(pictures);
        Holds(shown, pictures[0], s_left[0], new Color(120, 60, 160));
        for (var i = 1; i < pictures.Count; i++) Holds(shown, pictures[i], s_left[i], colours[i]);

        // Given back, their blocks join again: a picture of nearly a page fits where they were, with no new page.
        foreach (var p in pictures) p.Dispose();
        using var large = (RaylibTexture)device.CreatePictureTexture(1000, 1000);
        Assert.True(large.OnPage, "a picture of nearly a page takes the page given back");
        Assert.Equal(Math.Max(pages, 1), device.PicturePageCount);
        // Larger than a page: a texture of its own, read one texel a pixel as well.
        using var wide = (RaylibTexture)device.CreatePictureTexture(PicturePages.PageSize + 76, 20);
        Assert.False(wide.OnPage);
        Assert.False(wide.Smooth);
    }

    [SkippableFact]
    public void A_picture_drawn_apart_from_steady_redraws_waits_for_an_idle_driver()
    {
        window.SkipWithoutDisplay();
        var device = window.Device;
        var pictures = Enumerable.Range(0, 3).Select(_ => (RaylibTexture)device.CreatePictureTexture(30, 30)).ToList();
        try
        {
            int Waits(Action draw)
            {
                var before = device.IdleWaits;
                draw();
                return device.IdleWaits - before;
            }
            window.Draw(Back, []);
            window.Draw(Back, []);
            // A burst after quiet frames, as a map's entry draws its pictures: each waits.
            Assert.Equal(3, Waits(() => pictures.ForEach(p => Paint(p, Yellow))));
            show();
            // One redrawn each frame, as a typing line's ring is: none waits.
            for (var f = 0; f < 3; f++)
            {
                Assert.Equal(0, Waits(() => Paint(pictures[0], new Color(40, 40, (byte)(100 + f)))));
                show();
            }
            // Two in a steady frame: the second waits.
            Assert.Equal(1, Waits(() => { Paint(pictures[0], Yellow); Paint(pictures[1], Yellow); }));
            show();
            // After a frame without any, the next waits again.
            show();
            Assert.Equal(1, Waits(() => Paint(pictures[2], Color.White)));
            // Cameras drawing into their own textures never wait.
            using var own = (RaylibTexture)device.CreatePictureTexture(PicturePages.PageSize + 10, 10);
            Assert.Equal(0, Waits(() => Paint(own, Yellow)));
        }
        finally
        {
            foreach (var p in pictures) p.Dispose();
        }

        void show() => Show(pictures);
    }

    public static TheoryData<string, Color> ClearColours => new()
    {
        { "see-through", Clear },
        { "opaque", new Color(30, 140, 220) },
        { "half see-through", new Color(200, 100, 50, 128) },
        { "a faint white", new Color(255, 255, 255, 10) },
    };

    // A picture's block of a page is cleared on its own, the rest of the page left: it must show as a texture of
    // its own cleared to the same colour does, with nothing spilt past its block.
    [SkippableTheory]
    [MemberData(nameof(ClearColours))]
    public void A_picture_on_a_page_is_cleared_as_a_texture_of_its_own_is(string name, Color clear)
    {
        window.SkipWithoutDisplay();
        var device = window.Device;
        using var beside = (RaylibTexture)device.CreatePictureTexture(30, 20);
        using var picture = (RaylibTexture)device.CreatePictureTexture(40, 30);
        using var own = (RaylibTexture)device.CreateRenderTexture(40, 30);
        own.Smooth = false;
        Assert.True(picture.OnPage && beside.OnPage && picture.PageIndex == beside.PageIndex, $"{name}: the pictures do not share a page");
        Paint(beside, new Color(40, 200, 40));
        RenderCommand[] box = [new() { Kind = RenderCommandKind.Rectangle, Dest = new RectF(5, 6, 10, 8), Color = new Color(250, 250, 0, 160) }];
        foreach (var t in new[] { picture, own }) device.RenderToTexture(t, clear, box, PostEffectSettings.None);
        var shown = Show([picture, own, beside]);
        for (var y = 0; y < 30; y++)
            for (var x = 0; x < 40; x++)
                Assert.True(shown.At(s_left[0] + x, 10 + y) == shown.At(s_left[1] + x, 10 + y),
                    $"{name}: at ({x}, {y}) the page's picture shows {shown.At(s_left[0] + x, 10 + y)}, a texture of its own {shown.At(s_left[1] + x, 10 + y)}");
        Holds(shown, beside, s_left[2], new Color(40, 200, 40));
    }

    [SkippableFact]
    public void A_picture_given_back_and_taken_again_is_as_a_new_one_of_its_new_size()
    {
        window.SkipWithoutDisplay();
        var device = window.Device;
        var spent = (RaylibTexture)device.CreatePictureTexture(40, 30);
        Paint(spent, new Color(200, 40, 40));
        spent.Dispose();
        var again = (RaylibTexture)device.CreatePictureTexture(100, 60);
        using var beside = (RaylibTexture)device.CreatePictureTexture(20, 20);
        try
        {
            Assert.Same(spent, again);
            Assert.Equal((100, 60, false, false, true), (again.Width, again.Height, again.IsDisposed, again.Smooth, again.OnPage));
            Paint(again, new Color(40, 200, 40));
            Paint(beside, new Color(40, 40, 200));
            var shown = Show([beside, again]);
            Holds(shown, beside, s_left[0], new Color(40, 40, 200));
            Holds(shown, again, s_left[1], new Color(40, 200, 40));
        }
        finally { again.Dispose(); }
    }

    [SkippableFact]
    public void More_pictures_than_ever_before_taken_marked_and_given_back_make_nothing_once_their_page_is_made()
    {
        window.SkipWithoutDisplay();
        var device = window.Device;
        var held = new List<ITexture>();
        try
        {
            // Every object waiting for a next use is taken, then a page is made: a walk that brings more pictures
            // into view than before finds the pictures' objects made with the page.
            while (device.SparePictures > 0) held.Add(device.CreatePictureTexture(16, 16));
            for (var pages = device.PicturePageCount; device.PicturePageCount == pages;) held.Add(device.CreatePictureTexture(1000, 1000));
            var solid = new[] { new RectF(1, 1, 8, 8) };
            var sizes = new[] { (20, 20), (40, 30), (100, 60), (16, 50) };
            var shown = new ITexture[40];
            Assert.Equal(0, ThreadBytes.Of(() =>
            {
                for (var round = 0; round < 2; round++)
                {
                    for (var i = 0; i < shown.Length; i++)
                    {
                        shown[i] = device.CreatePictureTexture(sizes[i % sizes.Length].Item1, sizes[i % sizes.Length].Item2);
                        device.MarkSolid(shown[i], solid);
                    }
                    foreach (var p in shown) p.Dispose();
                }
            }));
            Assert.All(shown, p => Assert.True(((RaylibTexture)p).IsDisposed));
        }
        finally
        {
            foreach (var p in held) p.Dispose();
        }
    }
}
