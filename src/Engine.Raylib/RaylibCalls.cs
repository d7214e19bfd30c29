using System.Reflection;
using System.Runtime.InteropServices;

namespace Engine.Raylib;

/// <summary>
/// Binds raylib's entry points ahead, on a pool thread while the window opens: the runtime binds each at its first
/// call and makes an object doing so, so a draw of a kind first met in play (an outline, a line, a pie, a clip) made
/// one in that frame.
/// </summary>
internal static class RaylibCalls
{
    private static readonly Type[] s_bound = [typeof(Raylib_cs.Raylib), typeof(Raylib_cs.Rlgl)];

    public static Task BindAhead() => Task.Run(Bind);

    private static void Bind()
    {
        foreach (var type in s_bound)
            foreach (var method in type.GetMethods(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static))
            {
                if ((method.Attributes & MethodAttributes.PinvokeImpl) == 0) continue;
                // A name this build of the library lacks, or a signature the runtime will not bind: a call of it
                // fails as it would have, the rest are bound. No library: the window says so as it opens.
                try { Marshal.Prelink(method); }
                catch (DllNotFoundException) { return; }
                catch (TypeLoadException) { }
                catch (MarshalDirectiveException) { }
            }
    }
}
