namespace TamselScript.ServerModule;

/// <summary>Makes the requests of the HTTP layer on <see cref="HttpClientService"/>.</summary>
public sealed class HttpFactoryImpl : HTTPFactory
{
    public HTTPRequest CreateRequest(Uri uri) => new HttpRequestImpl(uri);
    public HTTPResponse CreateResponse() => new HttpResponseImpl(null);
    public HTTPForm CreateForm() => new HttpFormImpl();
}
