namespace TamselScript.ServerModule;

/// <summary>How a network request hands its reply back.</summary>
public enum CallbackKind
{
    /// <summary>A callback with the reply.</summary>
    CT_CALLBACK1 = 0,
    /// <summary>A callback with the reply and the request's message.</summary>
    CT_CALLBACK2 = 1,
    /// <summary>A network callback object gets the reply as JSON text.</summary>
    CT_LUACALLBACK = 2,
    /// <summary>A network callback object gets a module name, a function name and the reply as JSON text.</summary>
    CT_LUACALLBACK2 = 3,
}
