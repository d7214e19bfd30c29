using System.Collections;

namespace TamselScript.WorldModule;

/// <summary>
/// The world components in three lists (update, enter, exit), each kept sorted by priority with a stable sort, so
/// components of one priority keep the order they were added in. The exit runs one component per frame.
/// </summary>
public sealed class WorldCompMgr
{
    private readonly List<IWorldUpdate> _update = new();
    private readonly List<IWorldEnter> _enter = new();
    private readonly List<IWorldExit> _exit = new();
    private readonly Dictionary<Type, IWorldComp> _byType = new();

    public IReadOnlyList<IWorldUpdate> UpdateList => _update;
    public IReadOnlyList<IWorldEnter> EnterList => _enter;
    public IReadOnlyList<IWorldExit> ExitList => _exit;
    /// <summary>Every component made, in no set order.</summary>
    public IEnumerable<IWorldComp> All => _byType.Values;

    public void AddUpdate(IWorldUpdate comp) => Insert(_update, comp);
    public void AddEnter(IWorldEnter comp) => Insert(_enter, comp);
    public void AddExit(IWorldExit comp) => Insert(_exit, comp);

    /// <summary>The component of type T: created once, added to every list whose interface it has.</summary>
    public T GetOrCreate<T>() where T : IWorldComp, new() => GetOrCreate(static () => new T());

    /// <summary>
    /// The component of type T, made by <paramref name="create"/> the first time: the start-up's wiring names each
    /// constructor, which skips the reflection a generic <c>new T()</c> goes through on its first call for each type.
    /// </summary>
    public T GetOrCreate<T>(Func<T> create) where T : IWorldComp
    {
        if (_byType.TryGetValue(typeof(T), out var found)) return (T)found;
        var comp = create();
        _byType[typeof(T)] = comp;
        if (comp is IWorldUpdate u) AddUpdate(u);
        if (comp is IWorldEnter en) AddEnter(en);
        if (comp is IWorldExit ex) AddExit(ex);
        return comp;
    }

    /// <summary>The component of type T when it was created.</summary>
    public T? Find<T>() where T : class, IWorldComp => _byType.GetValueOrDefault(typeof(T)) as T;

    // A pass visits the components that were there when it began: one added during the pass runs from the next.
    public void Tick(WorldData data)
    {
        var count = _update.Count;
        for (var i = 0; i < count && i < _update.Count; i++)
        {
            var comp = _update[i];
            // A tool counting a frame's bytes tells the world's systems from what only draws for the screen.
            var world = comp.ForScreen ? -1 : Engine.Diagnostics.AllocationProbe.BeginWorld();
            var part = Engine.Diagnostics.AllocationProbe.BeginPart();
            comp.OnWorldUpdate(data);
            Engine.Diagnostics.AllocationProbe.EndPart(comp.GetType(), part);
            Engine.Diagnostics.AllocationProbe.EndWorld(world);
        }
    }

    /// <summary>Each enter component in order; one that fails is logged and the map is entered all the same.</summary>
    public void MapEnter(WorldData data)
    {
        var count = _enter.Count;
        for (var i = 0; i < count && i < _enter.Count; i++)
        {
            EnterOne(_enter[i], data);
            if (_enter[i] is IWorldEnterInSteps steps)
                while (EnterStep(steps, data)) { }
        }
    }

    /// <summary>
    /// The enter as a frame routine: the components in order, as many a frame as fit in <paramref name="budgetMilliseconds"/>
    /// of real time (at least one; the one that passes it ends its frame; an <see cref="IWorldEnterAlone"/> has a frame to
    /// itself; each further step of an <see cref="IWorldEnterInSteps"/> one more). A budget of 0 or less enters them all at once.
    /// </summary>
    public IEnumerator MapEnterOverFrames(WorldData data, double budgetMilliseconds)
    {
        if (budgetMilliseconds <= 0)
        {
            MapEnter(data);
            yield break;
        }
        var count = _enter.Count;
        var frameStart = System.Diagnostics.Stopwatch.GetTimestamp();
        var enteredThisFrame = 0;
        for (var i = 0; i < count && i < _enter.Count; i++)
        {
            var comp = _enter[i];
            if (comp is IWorldEnterAlone && enteredThisFrame > 0)
            {
                yield return null;
                frameStart = System.Diagnostics.Stopwatch.GetTimestamp();
                enteredThisFrame = 0;
            }
            EnterOne(comp, data);
            if (comp is IWorldEnterInSteps steps)
            {
                var more = true;
                while (more)
                {
                    yield return null;
                    more = EnterStep(steps, data);
                }
                frameStart = System.Diagnostics.Stopwatch.GetTimestamp();
            }
            enteredThisFrame++;
            if (i + 1 < count && (comp is IWorldEnterAlone || System.Diagnostics.Stopwatch.GetElapsedTime(frameStart).TotalMilliseconds >= budgetMilliseconds))
            {
                yield return null;
                frameStart = System.Diagnostics.Stopwatch.GetTimestamp();
                enteredThisFrame = 0;
            }
        }
    }

    private static void EnterOne(IWorldEnter comp, WorldData data)
    {
        try { comp.OnWorldEnter(data); }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            TamselFramework.GameEntry.LogError(TamselFramework.LogCategory.World, "world enter of {0} failed: {1}", comp.GetType().Name, e);
        }
    }

    // A step that fails is logged and ends the component's steps; the map is entered all the same.
    private static bool EnterStep(IWorldEnterInSteps comp, WorldData data)
    {
        try { return comp.OnWorldEnterStep(data); }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            TamselFramework.GameEntry.LogError(TamselFramework.LogCategory.World, "world enter step of {0} failed: {1}", comp.GetType().Name, e);
            return false;
        }
    }

    /// <summary>The exit as a frame routine: one component's exit per frame, in list order.</summary>
    public IEnumerator MapExit(WorldData data)
    {
        var count = _exit.Count;
        for (var i = 0; i < count && i < _exit.Count; i++)
        {
            _exit[i].OnWorldExit(data);
            yield return null;
        }
    }

    // Insert after every component of the same or a higher priority: a stable sort by priority.
    private static void Insert<T>(List<T> list, T comp) where T : IWorldComp
    {
        if (list.Contains(comp)) return;
        var at = list.Count;
        while (at > 0 && list[at - 1].Priority > comp.Priority) at--;
        list.Insert(at, comp);
    }
}
