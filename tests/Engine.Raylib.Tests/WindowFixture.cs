#pragma warning disable format // hand-laid shapes (stacked loops, one-line arms) the formatter would re-indent
using Engine.Hosting;
using Engine.Rendering;

namespace Engine.Raylib.Tests;

/// <summary>
/// One window for all the windowed tests (raylib has one window per process; opening it costs a moment).
/// Without a display there is no host and the tests skip.
/// </summary>
public sealed class WindowFixture : IDisposable
{
    public const int Width = 320;
    public const int Height = 480;

    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "engine-raylib-tests-" + Guid.NewGuid().ToString("N"));

    public WindowFixture()
    {
        if (TestDisplay.Problem is not null) return;
        Host = new RaylibHost(new HostOptions
        {
            Title = "Engine.Raylib.Tests",
            WindowWidth = Width,
            WindowHeight = Height,
            Resizable = true,
            PersistentDataPath = _dataDir,
            FontFiles = TestFonts.Files,
        });
        Host.Initialize();
    }

    public RaylibHost? Host { get; }

    public RaylibGraphicsDevice Device => Host!.Device;

    public void SkipWithoutDisplay() => Skip.If(Host is null, TestDisplay.Problem);

    /// <summary>Draws one frame of <paramref name="commands"/> and returns its pixels (RGBA rows from the top).</summary>
    public Pixels Draw(Color clear, params RenderCommand[] commands)
    {
        Device.Render(clear, commands);
        var rgba = Device.CaptureFramePixels(out var w, out var h) ?? throw new InvalidOperationException("The frame could not be read back.");
        return new Pixels(rgba, w, h);
    }

    public void Dispose()
    {
        Host?.Dispose();
        try { Directory.Delete(_dataDir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

/// <summary>
/// The windowed tests run as one collection on one window: opening raylib's window again in the same process, once a
/// class, now and then crashed the test host (a call into the closed window's unloaded driver).
/// </summary>
[CollectionDefinition(Name)]
public sealed class WindowCollection : ICollectionFixture<WindowFixture>
{
    public const string Name = "one window";
}

public sealed class Pixels(byte[] rgba, int width, int height)
{
    public int Width { get; } = width;
    public int Height { get; } = height;

    public Color At(int x, int y)
    {
        var i = (y * Width + x) * 4;
        return new Color(rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]);
    }

    /// <summary>Bounds of the pixels that differ from <paramref name="background"/>; null when there are none.</summary>
    public (int X0, int Y0, int X1, int Y1)? InkBounds(Color background, int threshold = 40)
    {
        int x0 = int.MaxValue, y0 = int.MaxValue, x1 = -1, y1 = -1;
        for (var y = 0; y < Height; y++)
        for (var x = 0; x < Width; x++)
        {
            var c = At(x, y);
            if (Math.Abs(c.R - background.R) + Math.Abs(c.G - background.G) + Math.Abs(c.B - background.B) < threshold) continue;
            x0 = Math.Min(x0, x); y0 = Math.Min(y0, y); x1 = Math.Max(x1, x); y1 = Math.Max(y1, y);
        }
        return x1 < 0 ? null : (x0, y0, x1, y1);
    }

    public int DistinctColours()
    {
        var set = new HashSet<int>();
        for (var i = 0; i < rgba.Length; i += 4) set.Add(rgba[i] | rgba[i + 1] << 8 | rgba[i + 2] << 16);
        return set.Count;
    }
}
