using Engine.Objects;

namespace Engine.Rendering;

/// <summary>A component that draws into the scene pass of every camera whose culling mask has its object's layer.</summary>
public abstract class Renderer : Behaviour
{
    public string SortingLayer = "Default";
    public int SortingOrder;
    public Color Color = Color.White;

    internal int SortingLayerOrder => Rendering.SortingLayers.OrderOf(SortingLayer);

    /// <summary>Adds this renderer's commands for one camera.</summary>
    public abstract void Emit(in CameraView view, RenderList list, int cameraRank);

    protected internal override void OnEnable() => EngineRuntime.Current.Rendering.AddRenderer(this);
    protected internal override void OnDisable() => EngineRuntime.Current.Rendering.RemoveRenderer(this);

    protected void Add(RenderList list, in RenderCommand cmd, int cameraRank) =>
        list.Add(cmd, cameraRank, SortingLayerOrder, SortingOrder, Transform.Position.Z, Transform.Position.Y);
}
