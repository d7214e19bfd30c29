using System.Numerics;
using Engine.Objects;
using TamselFramework;

namespace TamselScript.Battle;

/// <summary>
/// Where every actor comes into being: the creature of a role row put into the map battle, and the scene placement
/// of each kind (layer and tag). The factory keeps nothing; the caller owns, registers and despawns the actor.
/// </summary>
public static class CommonFactory
{
    public const string ActorTag = "Actor";

    /// <summary>The layer name and tag of a kind's render object; null keeps what the object has.</summary>
    public static (string? Layer, string? Tag) Placement(CreateType kind) => kind switch
    {
        CreateType.Team => ("Team", ActorTag),
        CreateType.Monster or CreateType.Npc or CreateType.Summon => ("Creature", ActorTag),
        CreateType.Collect => ("Collects", ActorTag),
        CreateType.Building or CreateType.MovieActor or CreateType.Other => ("Actors", null),
        CreateType.Bullet => ("Bullets", null),
        _ => (null, null),
    };

    /// <summary>Parents the render object and gives it and its children its kind's layer and tag.</summary>
    public static void Place(SceneObject render, CreateType kind, Transform? parent)
    {
        if (parent is not null) render.Transform.SetParent(parent, true);
        var (layer, tag) = Placement(kind);
        if (tag is not null) render.Tag = tag;
        if (layer is not null) SceneObjectUtil.SetLayerRecursively(render, layer);
    }

    /// <summary>
    /// A creature of a Proto_Role row placed in the battle (not yet started: its start routine begins it) under the
    /// parent; none, with the error logged, when its rows are missing.
    /// </summary>
    public static Creature? CreateCreature(BattleWorld battle, int protoRoleId, int uid, CreateType kind, Vector2 position, Transform? parent, int level)
    {
        var creature = battle.Spawn(kind, protoRoleId, Math.Max(1, level), position, uid: uid, startNow: false);
        if (creature?.Object is not { } render)
        {
            GameEntry.LogError(LogCategory.World, "sysRole is null, configId >>{0}", protoRoleId);
            return null;
        }
        Place(render, kind, parent);
        return creature;
    }
}
