/*
 * TeleportSystem moves from None through Fly to Land and back.
 */
namespace TamselScript.WorldModule.Teleport;

public enum TeleportState : sbyte
{
    None = 0,
    Fly = 1,
    Land = 2,
}
