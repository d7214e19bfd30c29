/*
 * Chooses which layout and glow colour PortalArt draws.
 */
namespace TamselScript.WorldModule.Teleport;

public enum PortalKind
{
    OneWay,
    HomeDoor,
    OwnDoor,
}
