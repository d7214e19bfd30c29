/*
 * Names a light task's states; Pending must stay 0, because a default completion starts there.
 */
namespace TamselFramework;

public enum ETTaskState : byte
{
    Pending = 0,
    Succeeded = 1,
    Faulted = 2,
}
