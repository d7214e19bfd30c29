namespace Engine.Rendering;

/// <summary>
/// The frame's draw commands. Scene renderers add keyed commands that are sorted back to front
/// (layer, order, then in a y-sorted layer higher world y first, depth, then the order they were added); overlays after
/// them draw in the order given.
/// </summary>
public sealed class RenderList
{
    private RenderCommand[] _commands = new RenderCommand[1024];
    private SortKey[] _keys = new SortKey[1024];
    private RenderCommand[] _sorted = new RenderCommand[1024];
    private int _count;
    private int _sortedCount;

    private struct SortKey : IComparable<SortKey>
    {
        public long Primary;   // camera, layer, order
        public float Y;        // higher first: lower on screen draws later (0 outside y-sorted layers)
        public float Depth;    // farther first
        public int Sequence;
        public int Index;

        public int CompareTo(SortKey o)
        {
            var c = Primary.CompareTo(o.Primary);
            if (c != 0) return c;
            c = o.Y.CompareTo(Y);
            if (c != 0) return c;
            c = o.Depth.CompareTo(Depth);
            return c != 0 ? c : Sequence.CompareTo(o.Sequence);
        }
    }

    public int Count => _sortedCount;

    public ReadOnlySpan<RenderCommand> Commands => new(_sorted, 0, _sortedCount);

    public void Clear()
    {
        _count = 0;
        _sortedCount = 0;
    }

    /// <summary>Adds a sorted command. <paramref name="group"/> orders whole passes (a camera's rank).</summary>
    public void Add(in RenderCommand command, int group, int sortingLayer, int orderInLayer, float depth) =>
        Add(command, group, sortingLayer, orderInLayer, depth, 0f);

    /// <summary>
    /// As above, with the world y the command sorts by when its layer is y-sorted (<see cref="SortingLayers.SetYSorted"/>),
    /// usually the object's pivot: within one order, what stands lower draws over what stands higher.
    /// </summary>
    public void Add(in RenderCommand command, int group, int sortingLayer, int orderInLayer, float depth, float sortY)
    {
        if (_count == _commands.Length)
        {
            Array.Resize(ref _commands, _count * 2);
            Array.Resize(ref _keys, _count * 2);
        }
        _commands[_count] = command;
        _keys[_count] = new SortKey
        {
            Primary = ((long)(group & 0xFFFF) << 40) | ((long)(sortingLayer & 0xFFFF) << 24) | (uint)((orderInLayer + 0x800000) & 0xFFFFFF),
            Y = SortingLayers.IsYSorted(sortingLayer) ? sortY : 0f,
            Depth = depth,
            Sequence = _count,
            Index = _count,
        };
        _count++;
    }

    /// <summary>Sorts the keyed commands into the output; call once before overlays are appended.</summary>
    public void SortScene()
    {
        // Often everything is already in order (one layer, one order); a pass to check is far cheaper than a sort.
        var sorted = true;
        for (var i = 1; i < _count && sorted; i++) sorted = _keys[i - 1].CompareTo(_keys[i]) <= 0;
        if (!sorted) Array.Sort(_keys, 0, _count);
        EnsureSorted(_count);
        for (var i = 0; i < _count; i++) _sorted[i] = _commands[_keys[i].Index];
        _sortedCount = _count;
    }

    /// <summary>Appends a command after everything sorted so far (screen overlays, UI).</summary>
    public void Append(in RenderCommand command)
    {
        EnsureSorted(_sortedCount + 1);
        _sorted[_sortedCount++] = command;
    }

    private void EnsureSorted(int n)
    {
        if (_sorted.Length < n) Array.Resize(ref _sorted, Math.Max(n, _sorted.Length * 2));
    }
}
