/*
 * Names the two states EntityLife switches between; the default value is LIVE.
 */
namespace TamselScript.WorldModule.Enemy;

public enum EntityLifeState
{
    LIVE,
    DEAD,
}
