namespace TamselScript.WorldModule;

/// <summary>A world component: something the world calls at fixed steps, in the order of its priority.</summary>
public interface IWorldComp
{
    WorldCompPriority Priority { get; }
}
