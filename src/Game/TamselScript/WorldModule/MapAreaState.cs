/*
 * States of a map area; a non-zero one makes MapAreaRuntime.IsActive true.
 */
namespace TamselScript.WorldModule;

public enum MapAreaState : byte
{
    Inactive = 0,
    ActiveCenter = 1,
    ActiveAround = 2,
}
