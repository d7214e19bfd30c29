/*
 * Gives HttpFactoryImpl a concrete form to create; HTTPForm holds the behaviour.
 */
namespace TamselScript.ServerModule;

public sealed class HttpFormImpl : HTTPForm
{
    public HttpFormImpl() { }
    public HttpFormImpl(WebForm form) : base(form) { }
}
