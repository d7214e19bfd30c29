namespace TamselScript.Battle;

/// <summary>
/// Attribute keys with a name. Any int is a key (the tables carry more); group g = key / 10 owns the value g×10,
/// the base g×10+1, the flat bonus g×10+2 and the percent bonus g×10+3 (in percent units).
/// </summary>
public enum CREATURE_DYNAMIC_ATTR_TYPE
{
    NONE = 0,
    MAXHP = 10000,
    ATK = 10010,
    MOVESPEED = 10020,
    ATKSPEED = 10030,
}
