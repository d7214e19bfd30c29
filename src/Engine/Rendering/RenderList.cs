namespace Engine.Rendering;

/// <summary>
/// The frame's draw commands. Scene renderers add keyed commands that are sorted back to front
/// (layer, order, then in a y-sorted layer higher world y first, depth, then the order they were added); overlays after
/// them draw in the order given.
/// </summary>
public sealed class RenderList
{
    private RenderCommand[] _commands = new RenderCommand[1024];
    private ulong[] _keys = new ulong[1024];
    private int[] _index = new int[1024];
    private float[] _depth = new float[1024];
    private RenderCommand[] _sorted = new RenderCommand[1024];
    private int _count;
    private int _sortedCount;

    // One 64-bit key per command, so the sort compares plain numbers: camera rank (8 bits), sorting layer (8),
    // order in layer (16, the usual −32768..32767), then 32 bits of the world y in a y-sorted layer, else of the depth,
    // both higher first. Ties (same y, or same depth) keep depth, then the order they were added.

    public int Count => _sortedCount;

    /// <summary>How many of <see cref="Commands"/> came from the sorted scene (the rest are overlays and UI).</summary>
    public int SceneCount => _count;

    public ReadOnlySpan<RenderCommand> Commands => new(_sorted, 0, _sortedCount);

    /// <summary>The scene commands added so far this frame, in the order they were added (before the sort).</summary>
    public ReadOnlySpan<RenderCommand> Added => new(_commands, 0, _count);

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
    public void Add(in RenderCommand command, int group, int sortingLayer, int orderInLayer, float depth, float sortY) =>
        Push(group, sortingLayer, orderInLayer, depth, sortY) = command;

    /// <summary>
    /// Adds an empty sorted command and gives its slot, for a renderer to fill in place (no copy of a command built
    /// elsewhere); <see cref="Pop"/> takes it back when the renderer finds it draws nothing after all.
    /// </summary>
    public ref RenderCommand Push(int group, int sortingLayer, int orderInLayer, float depth, float sortY)
    {
        if (_count >= _commands.Length || _count >= _keys.Length) Grow(Math.Max(_commands.Length, _keys.Length) * 2);
        var order = (ulong)(Math.Clamp(orderInLayer, short.MinValue, short.MaxValue) + 32768);
        var last = SortingLayers.IsYSorted(sortingLayer) ? Descending(sortY) : Descending(depth);
        _keys[_count] = ((ulong)(group & 0xFF) << 56) | ((ulong)(sortingLayer & 0xFF) << 48) | (order << 32) | last;
        _index[_count] = _count;
        _depth[_count] = depth;
        ref var slot = ref _commands[_count++];
        slot = default;
        return ref slot;
    }

    /// <summary>Takes back the command of the last <see cref="Push"/>.</summary>
    public void Pop()
    {
        if (_count > 0) _commands[--_count] = default;
    }

    private void Grow(int n)
    {
        Array.Resize(ref _commands, Math.Max(n, _commands.Length));
        Array.Resize(ref _keys, n);
        Array.Resize(ref _index, n);
        Array.Resize(ref _depth, n);
    }

    /// <summary>A float as bits that sort as unsigned numbers from the highest value down.</summary>
    private static uint Descending(float f)
    {
        if (f == 0f) f = 0f;   // one zero, not two
        var bits = BitConverter.SingleToUInt32Bits(f);
        var ascending = (bits & 0x80000000u) != 0 ? ~bits : bits | 0x80000000u;
        return ~ascending;
    }

    private bool YSortedKey(ulong key) => SortingLayers.IsYSorted((int)((key >> 48) & 0xFF));

    /// <summary>Sorts the keyed commands into the output; call once before overlays are appended.</summary>
    public void SortScene()
    {
        // Often everything is already in order (one layer, one order); a pass to check is far cheaper than a sort.
        var sorted = true;
        for (var i = 1; i < _count && sorted; i++)
        {
            var a = _keys[i - 1];
            var b = _keys[i];
            sorted = a < b || (a == b && (!YSortedKey(a) || _depth[i - 1] >= _depth[i]));
        }
        if (sorted)
        {
            // Already in order: the added commands are the output as they stand, so the two arrays trade places
            // rather than every command being copied.
            (_sorted, _commands) = (_commands, _sorted);
            _sortedCount = _count;
            return;
        }
        Array.Sort(_keys, _index, 0, _count);
        FixTies();
        EnsureSorted(_count);
        for (var i = 0; i < _count; i++) _sorted[i] = _commands[_index[i]];
        _sortedCount = _count;
    }

    /// <summary>Puts runs of equal keys back in order: by depth (farther first) in y-sorted layers, then as added.</summary>
    private void FixTies()
    {
        var i = 0;
        while (i < _count)
        {
            var j = i + 1;
            while (j < _count && _keys[j] == _keys[i]) j++;
            if (j - i > 1)
            {
                if (YSortedKey(_keys[i])) SortRunByDepth(i, j);
                else Array.Sort(_index, i, j - i);
            }
            i = j;
        }
    }

    private void SortRunByDepth(int from, int to)
    {
        for (var k = from + 1; k < to; k++)
        {
            var item = _index[k];
            var m = k;
            while (m > from && Before(item, _index[m - 1])) { _index[m] = _index[m - 1]; m--; }
            _index[m] = item;
        }
    }

    private bool Before(int a, int b) => _depth[a] != _depth[b] ? _depth[a] > _depth[b] : a < b;

    /// <summary>Where the scene command added <paramref name="added"/>-th landed in <see cref="Commands"/> after the sort; -1 when none did.</summary>
    public int SortedSlotOf(int added)
    {
        if (added < 0 || added >= _count) return -1;
        // Often nothing moved: the slot is where it was added.
        if (_index[added] == added) return added;
        for (var k = 0; k < _count; k++)
            if (_index[k] == added) return k;
        return -1;
    }

    /// <summary>Appends a command after everything sorted so far (screen overlays, UI).</summary>
    public void Append(in RenderCommand command) => AppendSlot() = command;

    /// <summary>
    /// Appends an empty command after everything sorted so far and gives its slot, to fill in place;
    /// <see cref="Unappend"/> takes it back when it draws nothing after all.
    /// </summary>
    public ref RenderCommand AppendSlot()
    {
        EnsureSorted(_sortedCount + 1);
        ref var slot = ref _sorted[_sortedCount++];
        slot = default;
        return ref slot;
    }

    /// <summary>Takes back the command of the last <see cref="AppendSlot"/>.</summary>
    public void Unappend()
    {
        if (_sortedCount > _count) _sorted[--_sortedCount] = default;
    }

    private void EnsureSorted(int n)
    {
        if (_sorted.Length < n) Array.Resize(ref _sorted, Math.Max(n, _sorted.Length * 2));
    }
}
