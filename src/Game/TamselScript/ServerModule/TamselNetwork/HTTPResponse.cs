namespace TamselScript.ServerModule;

/// <summary>The abstract reply of the HTTP layer.</summary>
public abstract class HTTPResponse
{
    public virtual bool IsSuccess() => false;
    public virtual int StatusCode() => 0;
    /// <summary>The first value of the named reply header; names compare without regard to case.</summary>
    public virtual string? GetHeader(string name) => null;
    public virtual string? Message() => null;
    public virtual byte[]? Data() => null;
}
