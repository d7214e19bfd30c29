using System.Numerics;
using Engine.Objects;
using Engine.Rendering;
using Main;
using TamselFramework;
using TamselScript.Battle;
using TamselScript.ItemModule;

namespace TamselScript.UI;

/// <summary>
/// Shows a batch of granted drops as world pieces: they pop out of the drop point one by one, hop three times,
/// flash, then fly to the captain (mode 0), rise and vanish (mode 1, dungeon runs) or vanish (any other mode).
/// When the batch's last piece is collected the batch finishes and its callback runs.
/// </summary>
public sealed class UIAnimDrops : Behaviour
{
    public const int PieceTemplateId = 95;
    public const int Capacity = 24;
    public const float SpawnGap = 0.2f;
    public const float HighlightWait = 0.2f;
    public const float HopTime = 0.1f;
    public const float Drift = 0.5f;
    public const int Hops = 3;
    public const float HeightFactor = 0.55f;
    public const float SpeedFactor = 0.66f;
    public const float Stretch = 0.7f;
    public const int HighlightColor = 110;
    public const float RiseSeconds = 0.2f;
    public static readonly int[] QualityFrameIcons = [38, 39, 40, 41];

    private enum Stage { Hop, Highlight, Fly }

    private sealed class Piece
    {
        public PoolObj Obj = null!;
        public Stage Stage;
        public float T, V, W, Height, X, BaseY, Wait, Left;
        public int Hop, HighlightStep, Mode;

        public void Reset()
        {
            Obj = null!;
            Stage = default;
            T = V = W = Height = X = BaseY = Wait = Left = 0f;
            Hop = HighlightStep = Mode = 0;
        }
    }

    private sealed class Run
    {
        public DropChangeItemData Batch = null!;
        public float Delay;
        public int Next;
        public float Wait;

        public Run Start(DropChangeItemData batch, float delay)
        {
            Batch = batch;
            Delay = delay;
            Next = -1;
            Wait = 0f;
            return this;
        }
    }

    /// <summary>Batches in flight at once that find their run and set made: kills in quick turns overlap their drops.</summary>
    public const int BatchesReady = 4;

    private readonly List<(int ItemId, int Count)> _pieces = new(Capacity);
    private readonly Dictionary<DropChangeItemData, HashSet<PoolObj>> _liveSets = new(BatchesReady);
    private readonly List<Run> _runs = new(BatchesReady);
    private readonly List<Piece> _moving = new(Capacity);
    // Finished pieces, runs and sets wait here for the next drops, a batch's worth made with the drops: a kill's
    // drops make no garbage, the first ones neither.
    private readonly Stack<Piece> _freePieces = new(Capacity);
    private readonly Stack<Run> _freeRuns = new(BatchesReady);
    private readonly Stack<HashSet<PoolObj>> _freeSets = new(BatchesReady);
    private readonly Random _random = new();

    public int CurrentMode { get; private set; }
    public IReadOnlyList<(int ItemId, int Count)> Pieces => _pieces;
    public int LivePieces => _moving.Count;
    public int LiveBatches => _liveSets.Count;

    /// <summary>Makes one piece (the object-template pool's piece under the root's bullet group unless replaced).</summary>
    public Func<PoolObj?> SpawnPiece { get; set; } = static () =>
        GameEntry.Pool?.SceneObjectPool.Spawn(PieceTemplateId, GameEntry.Instance?.BulletGroup);
    /// <summary>Where the pieces fly: the captain of the team on the map, none without one.</summary>
    public Func<Vector2?> Captain { get; set; } = static () =>
        WorldModule.WorldManager.Current?.Comps.GetOrCreate<Role.TeamEntry>().Captain?.Position;
    public Action<UIAudioId> Sound { get; set; } = static id => GameEntry.Audio?.PlayUIAudio(id);
    /// <summary>A uniform draw in [min, max).</summary>
    public Func<float, float, float> Range { get; set; }
    public Func<int> FrameCount { get; set; } = static () => Engine.Timing.Time.FrameCount;

    public UIAnimDrops()
    {
        Range = (min, max) => min + (float)_random.NextDouble() * (max - min);
        for (var i = 0; i < Capacity; i++) _freePieces.Push(new Piece());
        for (var i = 0; i < BatchesReady; i++)
        {
            _freeRuns.Push(new Run());
            _freeSets.Push(new HashSet<PoolObj>(Capacity));
        }
    }

    /// <summary>
    /// Has the pool hold a batch's most pieces, each with its colour set up as a landed piece has it (the colour
    /// material and its neutral look, which draw as the plain sprite): the first drops of a scene make no piece.
    /// </summary>
    public static void KeepPiecesReady(SceneObjectPool? pool) =>
        // Under the group they fly in, whose list of children then has their room.
        pool?.KeepReady(PieceTemplateId, Capacity, GameEntry.Instance?.BulletGroup, s_readyPiece);

    /// <summary>
    /// Has the plain-object pool hold the batches of the drops that may fly at once, with room for them to come back:
    /// the first kills of a scene take batches made with it.
    /// </summary>
    public static void KeepBatchesReady(ClassObjectPool? pool) => pool?.KeepReady<DropChangeItemData>(BatchesReady);

    private static readonly Action<PoolObj> s_readyPiece = static piece =>
    {
        if (piece.SceneObject.GetComponent<ActorChangeColorComp>() is not { } color) return;
        color.SetupMaterials(CreateType.Collect);
        color.ResetColor();
    };

    /// <summary>Starts a batch (after its delay); an absent or already started batch is ignored.</summary>
    public void Play(DropChangeItemData? batch)
    {
        if (batch is null || batch.IsStarted) return;
        if (batch.Delay > 0f) batch.IsStarted = true;
        _runs.Add((_freeRuns.Count > 0 ? _freeRuns.Pop() : new Run()).Start(batch, batch.Delay));
    }

    /// <summary>Lays the batch's items out as pieces of ten and of one, at most <see cref="Capacity"/>; the rest of the list is (0, 0).</summary>
    public static void LayOut(IReadOnlyDictionary<int, int> items, List<(int ItemId, int Count)> pieces)
    {
        var index = 0;
        void Write(int id, int count)
        {
            if (index >= Capacity) return;
            if (index < pieces.Count) pieces[index] = (id, count);
            else pieces.Add((id, count));
            index++;
        }
        void Lay(int id, int count)
        {
            for (var i = 0; i < count / 10; i++) Write(id, 10);
            for (var i = 0; i < count % 10; i++) Write(id, 1);
        }
        // A batch's own table is walked as itself: through the read-only view its enumerator would be boxed.
        if (items is Dictionary<int, int> table)
            foreach (var (id, count) in table) Lay(id, count);
        else
            foreach (var (id, count) in items) Lay(id, count);
        for (var i = index; i < pieces.Count; i++) pieces[i] = (0, 0);
    }

    protected override void OnUpdate() => Tick(Engine.Timing.Time.DeltaTime);

    public void Tick(float dt)
    {
        for (var i = 0; i < _runs.Count; i++)
        {
            var run = _runs[i];
            if (!StepRun(run, dt)) continue;
            _runs.RemoveAt(i--);
            run.Batch = null!;
            _freeRuns.Push(run);
        }
        for (var i = 0; i < _moving.Count; i++)
        {
            var piece = _moving[i];
            if (!StepPiece(piece, dt)) continue;
            _moving.RemoveAt(i--);
            piece.Reset();
            _freePieces.Push(piece);
        }
    }

    private bool StepRun(Run run, float dt)
    {
        if (run.Next < 0)
        {
            run.Delay -= dt;
            if (run.Delay > 0f) return false;
            run.Batch.IsStarted = true;
            LayOut(run.Batch.Items, _pieces);
            var set = _freeSets.Count > 0 ? _freeSets.Pop() : new HashSet<PoolObj>(Capacity);
            set.Clear();
            _liveSets[run.Batch] = set;
            CurrentMode = run.Batch.Mode;
            run.Next = 0;
        }
        run.Wait -= dt;
        while (run.Wait <= 0f)
        {
            while (run.Next < _pieces.Count && _pieces[run.Next].Count == 0) run.Next++;
            if (run.Next >= _pieces.Count) return true;
            SpawnOne(run.Batch, _pieces[run.Next++]);
            run.Wait += SpawnGap;
        }
        return false;
    }

    private void SpawnOne(DropChangeItemData batch, (int ItemId, int Count) entry)
    {
        var row = DataTableManager.Instance?.Sys_ItemId?.Get(entry.ItemId, log: false);
        if (SpawnPiece() is not { } obj) return;
        var t = obj.Transform;
        if (row is not null && t.ChildCount > 0 && t.GetChild(0).SceneObject.GetComponent<SpriteRenderer>() is { } icon)
            UIExtension.SetWorldIcon(icon, entry.Count == 10 && row.DropIconId >= 1 ? row.DropIconId : row.IconId);
        if (t.ChildCount > 1)
        {
            var frame = t.GetChild(1).SceneObject;
            var quality = row is not null && Data.BagMgr.IsEnchant(entry.ItemId)
                ? DataTableManager.Instance?.Equip_Enchantment?.Get(entry.ItemId, log: false)?.Quality ?? 0 : 0;
            frame.SetActive(quality is >= 1 and <= 4);
            if (quality is >= 1 and <= 4) UIExtension.SetWorldIcon(frame.GetComponent<SpriteRenderer>(), QualityFrameIcons[quality - 1]);
        }
        t.Position = new Vector3(batch.Position, 0);
        t.LocalScale = Vector3.One;
        if (!_liveSets.TryGetValue(batch, out var set)) return;
        set.Add(obj);
        Play(UIAudioId.ThingDropSound);
        var v = Range(-0.3f, 0.3f) / HopTime;
        var piece = _freePieces.Count > 0 ? _freePieces.Pop() : new Piece();
        piece.Obj = obj;
        piece.Stage = Stage.Hop;
        piece.Hop = 1;
        piece.V = v;
        piece.W = FrameCount() % 2 == 1 ? v : -v;
        piece.Height = Range(0.35f, 0.5f);
        piece.X = batch.Position.X;
        piece.BaseY = batch.Position.Y;
        _moving.Add(piece);
    }

    /// <summary>One step of a piece; true when it was collected.</summary>
    private bool StepPiece(Piece p, float dt)
    {
        if (!EngineObject.IsAlive(p.Obj)) return true;
        var t = p.Obj.Transform;
        switch (p.Stage)
        {
            case Stage.Hop:
                if (p.T >= HopTime)
                {
                    t.LocalScale = Vector3.One;
                    p.Stage = Stage.Highlight;
                    if (p.Obj.SceneObject.GetComponent<ActorChangeColorComp>() is { } color) color.SetupMaterials(CreateType.Collect);
                    p.Wait = HighlightWait;
                    return false;
                }
                var f = p.T / HopTime;
                p.X += f * dt * p.V;
                p.BaseY += f * dt * (Drift * p.W);
                t.Position = new Vector3(p.X, p.BaseY + MathF.Sin(f * MathF.PI) * p.Height, 0);
                if (p.Hop == 1) t.LocalScale = p.T < 0.05f ? new Vector3(Drift, Drift + p.T * Stretch * 20f, 1) : Vector3.One;
                p.T += dt;
                if (p.T >= HopTime && p.Hop < Hops)
                {
                    p.T = 0f;
                    p.Hop++;
                    p.Height *= HeightFactor;
                    p.V *= SpeedFactor;
                }
                return false;
            case Stage.Highlight:
                p.Wait -= dt;
                if (p.Wait > 0f) return false;
                if (p.HighlightStep++ == 0)
                {
                    p.Obj.SceneObject.GetComponent<ActorChangeColorComp>()?.PlayColorEffect(HighlightColor);
                    p.Wait = HighlightWait;
                    return false;
                }
                p.Stage = Stage.Fly;
                p.Mode = CurrentMode;
                p.Left = RiseSeconds;
                return false;
            default:
                return Fly(p, dt);
        }
    }

    private bool Fly(Piece p, float dt)
    {
        var t = p.Obj.Transform;
        if (p.Mode == 1)
        {
            p.Left -= dt;
            t.Position += new Vector3(0, dt * 0.3f, 0);
            if (p.Left > 0f) return false;
        }
        else if (p.Mode == 0 && Captain() is { } captain)
        {
            var at = new Vector2(t.Position.X, t.Position.Y);
            var d = Vector2.Distance(at, captain);
            var to = captain - at;
            var dir = to.Length() > 1e-5f ? Vector2.Normalize(to) : Vector2.Zero;
            var step = dir * SpeedOf(d) * dt;
            t.Position = new Vector3(at + step, 0);
            if (d > 0.2f) return false;
        }
        Collect(p.Obj);
        return true;
    }

    /// <summary>The flight speed at a distance from the captain.</summary>
    public static float SpeedOf(float distance) => distance switch
    {
        > 10f => 14f,
        > 5f => 11f,
        > 2f => 9f,
        < 0.5f => 4f,
        _ => 8f,
    };

    private void Collect(PoolObj piece)
    {
        foreach (var (batch, set) in _liveSets)
        {
            if (!set.Remove(piece)) continue;
            piece.Despawn();
            if (set.Count == 0)
            {
                _liveSets.Remove(batch);
                _freeSets.Push(set);
                // A tool counting a frame's bytes names what the landed batch sets going (the bag, the top bar's
                // counts, missions) apart from the pieces' own flight.
                var part = Engine.Diagnostics.AllocationProbe.BeginPart();
                batch.Finish(MainEntry.ClassObjectPool);
                Engine.Diagnostics.AllocationProbe.EndPart("drops handed in", part);
            }
            break;
        }
        Play(UIAudioId.GainRewardCommon);
    }

    private void Play(UIAudioId id)
    {
        var part = Engine.Diagnostics.AllocationProbe.BeginPart();
        Sound(id);
        Engine.Diagnostics.AllocationProbe.EndPart("drop sounds", part);
    }
}
