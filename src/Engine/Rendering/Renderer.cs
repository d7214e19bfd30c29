using Engine.Effects;
using Engine.Objects;

namespace Engine.Rendering;

/// <summary>A component that draws into the scene pass of every camera whose culling mask has its object's layer.</summary>
public abstract class Renderer : Behaviour
{
    public string SortingLayer = "Default";
    public int SortingOrder;
    public Color Color = Color.White;

    private Material? _sharedMaterial;
    private Material? _ownMaterial;
    private MaterialPropertyBlock? _block;

    /// <summary>The material drawn with, shared with other renderers; null draws plainly.</summary>
    public Material? SharedMaterial
    {
        get => _sharedMaterial;
        set
        {
            _sharedMaterial = value;
            _ownMaterial = null;
        }
    }

    /// <summary>This renderer's own copy of its shared material, made on first use.</summary>
    public Material? Material
    {
        get
        {
            if (_ownMaterial is null && _sharedMaterial is not null) _ownMaterial = new Material(_sharedMaterial);
            return _ownMaterial ?? _sharedMaterial;
        }
    }

    /// <summary>Per-object values laid over the material; null when none were set.</summary>
    public MaterialPropertyBlock? PropertyBlock
    {
        get => _block;
        set => _block = value;
    }

    public MaterialPropertyBlock GetOrCreatePropertyBlock() => _block ??= new MaterialPropertyBlock();

    /// <summary>Whether this renderer's commands carry its property block (a flat shape's do not: it draws in its colour).</summary>
    public virtual bool DrawsPropertyBlock => true;

    /// <summary>The material a command of this renderer carries.</summary>
    protected Material? DrawMaterial => _ownMaterial ?? _sharedMaterial;

    /// <summary>
    /// The renderer that draws this one as part of its own (baked into its pictures, see <see cref="ShapeBatch.DrawOver"/>);
    /// the render system leaves this one out while it is set.
    /// </summary>
    public Renderer? DrawnBy
    {
        get => _drawnBy;
        internal set
        {
            _drawnBy = value;
            Owner?.DrawnByChanged(this);
        }
    }

    private Renderer? _drawnBy;

    /// <summary>The render system this renderer is listed in while enabled.</summary>
    internal RenderSystem? Owner;

    /// <summary>Goes up each time what this renderer draws changes, so a renderer that keeps it baked draws it again.</summary>
    public int DrawVersion { get; protected set; }

    /// <summary>This renderer's place in the render system's list while enabled; -1 otherwise.</summary>
    internal int RenderSlot = -1;

    /// <summary>
    /// A box in world units (Y up) such that a view missing it makes <see cref="Emit"/> do nothing, so the render
    /// system passes this renderer over without calling it. It is asked after each call and holds until the
    /// renderer's transform moves (the system hears of that) or the renderer calls <see cref="ViewBoxChanged"/>.
    /// <paramref name="farWork"/>: a view far from the box still has work for it (it lets go of a picture), so the
    /// system calls it then: see <see cref="RenderSystem.FarFrom"/>. False when it cannot say.
    /// </summary>
    internal virtual bool TryViewBox(out System.Numerics.Vector2 min, out System.Numerics.Vector2 max, out bool farWork)
    {
        (min, max, farWork) = (default, default, false);
        return false;
    }

    /// <summary>Whether this kind of renderer may say a box (<see cref="TryViewBox"/>); one that never does is not asked.</summary>
    internal virtual bool BoxesView => false;

    /// <summary>
    /// Whether the box of <see cref="TryViewBox"/> still holds by what this renderer can check of itself (plain fields
    /// it cannot be told of), asked before it is passed over when <see cref="ChecksViewBox"/>.
    /// </summary>
    internal virtual bool ViewBoxHolds() => true;

    /// <summary>Whether <see cref="ViewBoxHolds"/> must be asked before this renderer is passed over.</summary>
    internal virtual bool ChecksViewBox => false;

    /// <summary>The box of <see cref="TryViewBox"/> no longer holds (what it draws changed other than by a move).</summary>
    protected void ViewBoxChanged() => Owner?.ViewBoxChanged(this);

    // The renderers boxed on one transform, told when it moves.
    internal Renderer? NextOnMovedTransform;
    internal bool WatchesTransform;

    internal static void TransformMoved(Transform t)
    {
        var r = t.BoxedRenderer;
        t.BoxedRenderer = null;
        while (r is not null)
        {
            var next = r.NextOnMovedTransform;
            r.NextOnMovedTransform = null;
            r.WatchesTransform = false;
            r.Owner?.ViewBoxChanged(r);
            r = next;
        }
    }

    internal void WatchTransform()
    {
        if (WatchesTransform) return;
        var t = Transform;
        NextOnMovedTransform = t.BoxedRenderer;
        t.BoxedRenderer = this;
        WatchesTransform = true;
    }

    // Looked up by name once, not each frame: a layer's name is compared with every name before it.
    internal int SortingLayerOrder
    {
        get
        {
            var name = SortingLayer;
            if (!ReferenceEquals(name, _layerOf) || _layerVersion != Rendering.SortingLayers.Version)
                (_layerOf, _layerVersion, _layerOrder) = (name, Rendering.SortingLayers.Version, Rendering.SortingLayers.OrderOf(name));
            return _layerOrder;
        }
    }

    private string? _layerOf;
    private int _layerVersion = -1;
    private int _layerOrder;

    /// <summary>Adds this renderer's commands for one camera.</summary>
    public abstract void Emit(in CameraView view, RenderList list, int cameraRank);

    /// <summary>The frame (of <see cref="RenderSystem.FramesBuilt"/>) in which this renderer last drew something inside the screen; -1 before.</summary>
    public long LastDrawnInView { get; internal set; } = -1;

    /// <summary>Where on the screen (pixels, Y down) it drew in that frame: the middle of its first command there.</summary>
    public System.Numerics.Vector2 LastDrawnAt { get; internal set; }

    /// <summary>The scene commands it added in that frame: the first one's place in the order added, and how many.</summary>
    internal int LastDrawnFirst, LastDrawnCount;

    protected internal override void OnEnable() => EngineRuntime.Current.Rendering.AddRenderer(this);
    protected internal override void OnDisable() => EngineRuntime.Current.Rendering.RemoveRenderer(this);

    protected void Add(RenderList list, in RenderCommand cmd, int cameraRank) => Push(list, cameraRank) = cmd;

    /// <summary>A new command of this renderer in the list, to fill in place (a command is too big to build and copy).</summary>
    protected ref RenderCommand Push(RenderList list, int cameraRank)
    {
        var position = Transform.Position;
        return ref list.Push(cameraRank, SortingLayerOrder, SortingOrder, position.Z, position.Y);
    }
}
