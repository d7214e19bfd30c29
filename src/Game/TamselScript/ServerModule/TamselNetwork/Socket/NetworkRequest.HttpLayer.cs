/*
 * Hands a reply to a script callback object as JSON text, reached from InvokeCallback only for the
 * two CT_LUACALLBACK kinds.
 */
using System.Text.Json.Nodes;

namespace TamselScript.ServerModule;

public sealed partial class NetworkRequest
{
    /// <summary>
    /// The module and func constructor leaves this null, so such a request needs it set before its
    /// reply is delivered.
    /// </summary>
    public INetworkCallback? scriptCallback;

    public NetworkRequest(INetworkCallback scriptCallback, JsonObject? response, string route, JsonObject? msg) : this(route)
    {
        kind = CallbackKind.CT_LUACALLBACK;
        this.scriptCallback = scriptCallback;
        this.response = response;
        this.msg = msg;
    }

    /// <summary>
    /// When handled stays false, InvokeCallback logs the callback as null.
    /// </summary>
    partial void InvokeScriptCallback(JsonObject reply, ref bool handled)
    {
        if (scriptCallback is null) return;
        if (kind == CallbackKind.CT_LUACALLBACK)
        {
            scriptCallback.Call(reply.ToJsonString());
            handled = true;
        }
        else if (!string.IsNullOrEmpty(module) && !string.IsNullOrEmpty(func))
        {
            scriptCallback.Call(module, func, reply.ToJsonString());
            handled = true;
        }
    }
}
