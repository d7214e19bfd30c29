using System.Text;
using System.Text.Json.Nodes;
using Engine.Logging;

namespace TamselScript.ServerModule;

/// <summary>
/// The abstract request of the HTTP layer. Requests are made by the factory installed in
/// <see cref="HttpNetworkSystem"/>; an implementation overrides what it supports.
/// </summary>
public abstract class HTTPRequest
{
    public enum HttpRequestState
    {
        Initial = 0,
        Queued = 1,
        Processing = 2,
        /// <summary>A reply arrived, whatever its status.</summary>
        Finished = 3,
        /// <summary>The transfer failed with an exception.</summary>
        Error = 4,
        Aborted = 5,
        ConnectionTimedOut = 6,
        TimedOut = 7,
    }

    /// <summary>Set by the request manager on the main thread from the send until the end is handled, so a request is never sent twice at once.</summary>
    internal bool InFlight;

    /// <summary>The request was aborted by the layer's own pause or abort-all and waits for the resend.</summary>
    internal bool AbortedByLayer;

    /// <summary>It waits among the pending requests only because of such an abort, not for an automatic retry.</summary>
    internal bool PendingByAbort;

    /// <summary>Someone waits for this request's result (it was made with a callback).</summary>
    internal bool HasCallback;

    /// <summary>
    /// It waited, once, for a retry, an abort's resend or the player's decision: a delayed resend or the prompt may still
    /// hold it, so it is never made over for another call.
    /// </summary>
    internal bool Deferred;

    /// <summary>It lies among its factory's requests free for another call.</summary>
    internal bool Free;

    /// <summary>
    /// Called by the request manager once the request's end is final: its last transfer ended, its callback has had its
    /// outcome, nothing waits to send it again. An implementation may make it over for a later call.
    /// </summary>
    internal virtual void Ended() { }

    public virtual string ErrorMessage() => "";

    public virtual Uri? Uri()
    {
        EngineLog.Warning("Must implement it!");
        return null;
    }

    public virtual HTTPRequest? Post(Uri uri, string contentType, byte[] body, HTTPForm? form, HttpNetworkSystem.RetryPolicy policy, Action<JsonObject>? callback)
    {
        EngineLog.Error("Must implement it!");
        return null;
    }

    public virtual HttpRequestState State()
    {
        EngineLog.Warning("Must implement it!");
        return HttpRequestState.Error;
    }

    public virtual Uri? CurrentUri()
    {
        EngineLog.Warning("Must implement it!");
        return null;
    }

    public virtual void Send() => EngineLog.Warning("Must implement it!");

    /// <summary>Whether <see cref="Send"/> would put it on the wire from this thread now, at no cost to the caller worth a hand-off.</summary>
    internal virtual bool CanSendNow => false;

    /// <summary>The header gets this one value, replacing earlier ones.</summary>
    public virtual void SetHeader(string name, string value) { }

    public virtual HTTPRequest? Get(Uri uri, HttpNetworkSystem.RetryPolicy policy, Action<JsonObject>? callback)
    {
        EngineLog.Error("Must implement it!");
        return null;
    }

    /// <summary>Adds one more value to the header.</summary>
    public virtual void AddHeader(string name, string value) { }

    /// <summary>The header gets the numbered text; an implementation may write it at its first send rather than now.</summary>
    internal virtual void SetNumberedHeader(NumberedHeader header) => SetHeader(header.Name, header.Text());

    /// <summary>Post with the body's UTF-8 still in the caller's buffer; an implementation that can reads it from there.</summary>
    internal virtual HTTPRequest? PostUtf8(Uri uri, string contentType, ReadOnlySpan<byte> body, HTTPForm? form, HttpNetworkSystem.RetryPolicy policy, Action<JsonObject>? callback) =>
        Post(uri, contentType, body.ToArray(), form, policy, callback);

    /// <summary>Time-outs of this request only, in place of the shared ones (used where a caller needs its own).</summary>
    internal virtual void OverrideTimeouts(int connectSeconds, int requestSeconds) { }

    /// <summary>A POST made by the installed factory, set up and not sent.</summary>
    public static HTTPRequest? CreatePost(Uri uri, string body, string contentType, HTTPForm? form, HttpNetworkSystem.RetryPolicy policy, Action<JsonObject>? callback) =>
        CreatePost(uri, Encoding.UTF8.GetBytes(body ?? ""), contentType, form, policy, callback);

    /// <summary>The same with the body already in UTF-8.</summary>
    public static HTTPRequest? CreatePost(Uri uri, byte[] body, string contentType, HTTPForm? form, HttpNetworkSystem.RetryPolicy policy, Action<JsonObject>? callback)
    {
        var request = Factory().CreateRequest(uri);
        return request.Post(uri, contentType, body, form, policy, callback);
    }

    /// <summary>The same with the body's UTF-8 in a buffer the caller reuses once this returns.</summary>
    internal static HTTPRequest? CreatePost(Uri uri, ReadOnlySpan<byte> body, string contentType, HTTPForm? form, HttpNetworkSystem.RetryPolicy policy, Action<JsonObject>? callback)
    {
        var request = Factory().CreateRequest(uri);
        return request.PostUtf8(uri, contentType, body, form, policy, callback);
    }

    /// <summary>A GET made by the installed factory, set up and not sent.</summary>
    public static HTTPRequest? CreateGet(Uri uri, HttpNetworkSystem.RetryPolicy policy, Action<JsonObject>? callback)
    {
        var request = Factory().CreateRequest(uri);
        return request.Get(uri, policy, callback);
    }

    private static HTTPFactory Factory() =>
        HttpNetworkSystem.Instance.Factory ?? throw new InvalidOperationException("No HTTP factory is installed; the network module has not started.");
}
