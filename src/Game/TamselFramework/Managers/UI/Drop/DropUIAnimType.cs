/*
 * Selects the animation that DropUIAnimInfo requests for a mission's button.
 */
namespace TamselFramework;

public enum DropUIAnimType : uint
{
    Birth = 0,
    Shake = 1,
    Achieve = 2,
}
