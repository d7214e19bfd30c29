namespace Engine.Effects;

/// <summary>Local: particles move with the emitter. World: once born they stay where the world put them.</summary>
public enum SimulationSpace
{
    Local,
    World,
}
