namespace TamselScript.Battle.SummonAI;

/// <summary>What the summon leaves share: the summon behind the node's actor.</summary>
internal static class SummonNode
{
    public static TamselScript.Battle.Summon? Of(IBehaviorActor actor) => FightNode.CreatureOf(actor) as TamselScript.Battle.Summon;

    /// <summary>Places the creature at the point at once (through its agent when it has one).</summary>
    public static void Teleport(IBehaviorActor actor, System.Numerics.Vector2 point)
    {
        if (actor is ICreatureActor a) a.Warp(point);
    }
}
