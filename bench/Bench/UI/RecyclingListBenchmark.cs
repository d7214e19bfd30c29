/*
 * Measures a scrolling list that asks for its cells as they are needed. Setup builds the list and
 * one row template, hands both to the scroller through Source, and works out a scroll position for
 * each of the 600 frames. Frame applies one position and runs the host once; Setup plays the whole
 * course as a warm-up, and ScrollFrames plays it again as the measured work. The course ends where
 * it starts, so repeated runs follow on without a jump.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Rendering;
using Engine.UI;

namespace Bench.UI;

/// <summary>
/// Layout and drawing of a 200-cell recycling list (rows of a sliced background, an icon and two labels) scrolled
/// up and down over 600 frames, headless. One operation is one frame.
/// </summary>
[MemoryDiagnoser]
public class RecyclingListBenchmark
{
    private const int Frames = 600;
    private UIBenchScene _scene = null!;
    private RecyclingScroller _list = null!;
    private float[] _positions = null!;

    /// <summary>
    /// Holds the two labels that CellView writes, so that binding a row needs no search through its
    /// children.
    /// </summary>
    private sealed class Row : RecyclingCellView
    {
        public Label Title = null!;
        public Label Count = null!;
    }

    private sealed class Source(Row template) : IRecyclingScrollerDelegate
    {
        /// <summary>
        /// All texts are made up front, so binding a row in a measured frame builds no strings.
        /// Both arrays must stay as long as CellCount says.
        /// </summary>
        private readonly string[] _titles = Enumerable.Range(0, 200).Select(i => $"Reward row {i}").ToArray();
        private readonly string[] _counts = Enumerable.Range(0, 200).Select(i => $"x{i * 7}").ToArray();

        public int CellCount(RecyclingScroller scroller) => 200;
        /// <summary>
        /// Every tenth row is taller (indices 9, 19 and so on), so offsets cannot come from one
        /// fixed row height.
        /// </summary>
        public float CellSize(RecyclingScroller scroller, int dataIndex) => dataIndex % 10 == 9 ? 180f : 120f;

        public RecyclingCellView CellView(RecyclingScroller scroller, int dataIndex, int cellIndex)
        {
            var row = scroller.GetCellView(template);
            // A view may have shown another index before, so both texts are set on each call.
            row.Title.Text = _titles[dataIndex];
            row.Count.Text = _counts[dataIndex];
            return row;
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        _scene = new UIBenchScene();
        var s = _scene;
        var view = s.Node("List", s.Root, new Vector2(680, 1100));
        view.SceneObject.AddComponent<Image>().Color = new Color(30, 30, 40);
        view.SceneObject.AddComponent<RectMask>();
        var scroll = view.SceneObject.AddComponent<ScrollRect>();
        scroll.Content = s.Node("Content", view, Vector2.Zero);
        _list = view.SceneObject.AddComponent<RecyclingScroller>();
        _list.Spacing = 8;

        var t = s.Node("RowTemplate", s.Root, new Vector2(680, 120));
        var bg = t.SceneObject.AddComponent<Image>();
        bg.Sprite = s.Sprite;
        bg.Type = ImageType.Sliced;
        var icon = s.Node("Icon", t, new Vector2(90, 90), new Vector2(-270, 0));
        icon.SceneObject.AddComponent<Image>().Sprite = s.Sprite;
        var row = t.SceneObject.AddComponent<Row>();
        var title = s.Node("Title", t, new Vector2(400, 50), new Vector2(0, 20));
        row.Title = title.SceneObject.AddComponent<Label>();
        row.Title.FontSize = 32;
        var count = s.Node("Count", t, new Vector2(400, 40), new Vector2(0, -25));
        row.Count = count.SceneObject.AddComponent<Label>();
        row.Count.FontSize = 24;
        row.Count.Color = new Color(255, 220, 120);
        // The template only serves as the pattern for rows; inactive, it is not drawn as an extra
        // one.
        t.SceneObject.SetActive(false);

        // The template's labels must be set by now, since CellView writes through them once the
        // list loads.
        _list.Delegate = new Source(row);
        _list.ReloadData();
        // Read after ReloadData, because the range depends on the loaded cells.
        var range = _list.ScrollSize;
        // Down the whole list in 300 frames and back up in 300.
        _positions = Enumerable.Range(0, Frames).Select(i => range * (i < 300 ? i / 299f : (599 - i) / 299f)).ToArray();
        for (var i = 0; i < Frames; i++) Frame(i);   // every view exists before measuring
    }

    private void Frame(int i)
    {
        _list.ScrollPosition = _positions[i];
        _scene.Host.RunFrame();
    }

    [Benchmark(OperationsPerInvoke = Frames)]
    public void ScrollFrames()
    {
        for (var i = 0; i < Frames; i++) Frame(i);
    }

    [GlobalCleanup]
    public void Cleanup() => _scene.Dispose();
}
