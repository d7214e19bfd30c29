namespace TamselScript.UI;

/// <summary>
/// What the dead-hero list needs of the world and the hero store: the config id of a live world entity, and a
/// hero's revive time. The composition root puts the map's own in <see cref="UIDieList.World"/>.
/// </summary>
public interface IHeroWorld
{
    /// <summary>The config id (Proto_Role id) of the live world entity of a uid (WorldData.TryGetEntity).</summary>
    bool TryGetEntityConfigId(int uid, out int configId);

    /// <summary>The revive time of the hero of a uid from its Proto_Role row; none when the hero store has no such hero.</summary>
    float? ReviveSeconds(int uid);
}

/// <summary>No world loaded: no entity is known and no hero is stored.</summary>
[Main.StandIn]
public sealed class NoHeroWorld : IHeroWorld
{
    public bool TryGetEntityConfigId(int uid, out int configId)
    {
        configId = 0;
        return false;
    }

    public float? ReviveSeconds(int uid) => null;
}
