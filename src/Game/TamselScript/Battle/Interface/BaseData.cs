namespace TamselScript.Battle;

/// <summary>
/// The identity every actor carries. Made by the owning actor when it is initialised, never shared between
/// actors, dropped with the actor; nothing persists it.
/// </summary>
public class BaseData
{
    /// <summary>The actor's unique id, equal to its world entity's; every battle service files the actor under it.</summary>
    public int Uid;

    /// <summary>Id of the actor's configuration row (for creatures a Proto_RoleConfig row).</summary>
    public int ConfigId;

    /// <summary>-1 in the records of creatures, render-only actors and collectables; nothing reads it.</summary>
    public int DropId;

    /// <summary>The actor's Proto_Role row (a hero's config id); only creatures set it.</summary>
    public int ProtoRoleId;
}
