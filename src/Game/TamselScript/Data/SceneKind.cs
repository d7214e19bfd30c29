namespace TamselScript.Data;

/// <summary>Kinds of maps (Map_WorldBasic); a negative value in the table reads as <see cref="None"/>.</summary>
public enum SceneKind
{
    None = 0,
    Main = 2,
    BigWorld = 3,
    Dun_Fumo = 5,
}
