namespace Engine.Input;

/// <summary>Writes this frame's keyboard and pointer state; called once at the start of every frame.</summary>
public interface IInputBackend
{
    void Poll(InputState state);
}
