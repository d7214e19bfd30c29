using Engine.Objects;

namespace TamselScript.Battle;

/// <summary>Finds the render of its own object for effects that sit on an actor.</summary>
public sealed class ActorEffectCompoent : Behaviour
{
    public ActorRender? render;

    public ActorRender? GetRender()
    {
        if (render is null || !EngineObject.IsAlive(render)) render = SceneObject.GetComponent<ActorRender>();
        return render;
    }
}
