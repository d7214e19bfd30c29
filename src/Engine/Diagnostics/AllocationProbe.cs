namespace Engine.Diagnostics;

/// <summary>
/// Counts the bytes the main thread allocates in each step of a frame, and within the updates in the callbacks of
/// each behaviour class, so a frame that should allocate nothing shows where it does. Tools turn it on
/// (<see cref="EngineRuntime.Allocations"/>); while it is off the frame pays one field read per callback.
/// </summary>
public sealed class AllocationProbe
{
    private readonly Dictionary<string, long> _steps = new(16, StringComparer.Ordinal);
    private readonly Dictionary<Type, long> _behaviours = new(256);
    private readonly Dictionary<string, long> _parts = new(32, StringComparer.Ordinal);
    private readonly HashSet<string> _worldParts = new(StringComparer.Ordinal);
    private long _world;
    private long _ownAtWorld;
    private int _worldDepth;
    private long _last;
    private long _own;
    // Every byte of the probe's own bookkeeping since it began, never reset: a part's figure leaves out what the
    // probe did inside it (an inner part's first table slot), which a part spans whatever frame steps it crosses.
    private long _ownEver;
    private long _ownAtEnter;
    private int _depth;

    public static AllocationProbe? Active { get; internal set; }

    /// <summary>Frames counted since the last <see cref="Reset"/>.</summary>
    public int Frames { get; private set; }

    /// <summary>Bytes per frame step, in step order.</summary>
    public IReadOnlyDictionary<string, long> Steps => _steps;

    /// <summary>Bytes allocated inside the callbacks of each behaviour class (nested callbacks count for the outer one).</summary>
    public IReadOnlyDictionary<Type, long> Behaviours => _behaviours;

    /// <summary>Bytes of named parts inside a callback that runs many things (see <see cref="BeginPart"/>).</summary>
    public IReadOnlyDictionary<string, long> Parts => _parts;

    public long Total => _steps.Values.Sum();

    /// <summary>
    /// Bytes of the simulated world's systems (the team, monsters, summons, boxes: see <see cref="BeginWorld"/>), a
    /// share of the steps' figures; the rest of a frame is the screen's own code.
    /// </summary>
    public long World => _world;

    /// <summary>Whether a named part ran inside the world's systems (its bytes are in <see cref="World"/>).</summary>
    public bool IsWorldPart(string part) => _worldParts.Contains(part);

    /// <summary>Opens the world's systems' share of a frame; hand what it returns to <see cref="EndWorld"/>.</summary>
    public static long BeginWorld()
    {
        if (Active is not { } probe) return -1;
        if (probe._worldDepth++ == 0) probe._ownAtWorld = probe._own;
        return GC.GetAllocatedBytesForCurrentThread();
    }

    public static void EndWorld(long start)
    {
        if (start < 0 || Active is not { } probe || probe._worldDepth == 0) return;
        // Less the probe's own bookkeeping done inside it (a part's first table slot).
        if (--probe._worldDepth == 0) probe._world += GC.GetAllocatedBytesForCurrentThread() - start - (probe._own - probe._ownAtWorld);
    }

    /// <summary>
    /// Opens a named part of a callback (a manager's tick inside a root behaviour's update); hand what it returns to
    /// <see cref="EndPart"/>. Costs one field read while no probe is on.
    /// </summary>
    public static long BeginPart() => Active is not { } probe ? -1 : probe.PartClock();

    // The thread's bytes less the probe's own: what a part's start and end are read in.
    private long PartClock() => GC.GetAllocatedBytesForCurrentThread() - _ownEver;

    private void Own(long bytes)
    {
        _own += bytes;
        _ownEver += bytes;
    }

    /// <summary>Closes a part named by the class that ran it.</summary>
    public static void EndPart(Type part, long start)
    {
        if (start < 0 || Active is not { } probe) return;
        var end = probe.PartClock();
        var raw = GC.GetAllocatedBytesForCurrentThread();
        // A type's name is remade after a collection has taken the runtime's cache of it: the probe's bytes, not the part's.
        var name = part.Name;
        probe.Own(GC.GetAllocatedBytesForCurrentThread() - raw);
        // Add counts its own bytes as the probe's.
        probe.AddPart(name, end - start);
    }

    /// <summary>
    /// The name of the class <paramref name="classOf"/> finds for <paramref name="of"/>, for a part opened after it;
    /// null while no probe is on. Finding a class through its nesting, or its name, first makes the runtime's tables
    /// of it: the probe's bytes, not the frame's.
    /// </summary>
    public static string? PartName<T>(T of, Func<T, Type> classOf)
    {
        if (Active is not { } probe) return null;
        var before = GC.GetAllocatedBytesForCurrentThread();
        var name = classOf(of).Name;
        probe.Own(GC.GetAllocatedBytesForCurrentThread() - before);
        return name;
    }

    /// <summary>
    /// Closes a part named by its class only when it allocated: a step that runs many small parts (each renderer's
    /// emit) would fill the table with empty ones.
    /// </summary>
    public static void EndPartIfAny(Type part, long start)
    {
        if (start >= 0 && Active is { } probe && probe.PartClock() != start) EndPart(part, start);
    }

    /// <inheritdoc cref="EndPartIfAny(Type, long)"/>
    public static void EndPartIfAny(string part, long start)
    {
        if (start >= 0 && Active is { } probe && probe.PartClock() != start) EndPart(part, start);
    }

    public static void EndPart(string part, long start)
    {
        if (start < 0 || Active is not { } probe) return;
        probe.AddPart(part, probe.PartClock() - start);
    }

    private void AddPart(string name, long bytes)
    {
        Add(_parts, name, bytes);
        if (_worldDepth == 0) return;
        var before = GC.GetAllocatedBytesForCurrentThread();
        _worldParts.Add(name);
        Own(GC.GetAllocatedBytesForCurrentThread() - before);
    }

    public void Reset()
    {
        foreach (var k in _steps.Keys.ToList()) _steps[k] = 0;
        foreach (var k in _behaviours.Keys.ToList()) _behaviours[k] = 0;
        foreach (var k in _parts.Keys.ToList()) _parts[k] = 0;
        _world = 0;
        Frames = 0;
    }

    internal void BeginFrame()
    {
        Frames++;
        _own = 0;
        _last = GC.GetAllocatedBytesForCurrentThread();
    }

    /// <summary>Closes a step: what was allocated since the previous mark, less the probe's own bookkeeping.</summary>
    internal void Mark(string step)
    {
        var now = GC.GetAllocatedBytesForCurrentThread();
        var bytes = now - _last - _own;
        _own = 0;
        Add(_steps, step, bytes);
        _last = GC.GetAllocatedBytesForCurrentThread();
    }

    internal long EnterCallback()
    {
        _depth++;
        if (_depth != 1) return -1;
        _ownAtEnter = _own;
        return GC.GetAllocatedBytesForCurrentThread();
    }

    internal void LeaveCallback(Type behaviour, long start)
    {
        _depth--;
        if (start < 0) return;
        // Less the bookkeeping of the parts counted inside the callback.
        Add(_behaviours, behaviour, GC.GetAllocatedBytesForCurrentThread() - start - (_own - _ownAtEnter));
    }

    private void Add<TKey>(Dictionary<TKey, long> into, TKey key, long bytes) where TKey : notnull
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        into[key] = into.GetValueOrDefault(key) + bytes;
        Own(GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
