namespace TamselScript.ServerModule;

/// <summary>Makes the requests, replies and forms of the HTTP layer.</summary>
public interface HTTPFactory
{
    HTTPRequest CreateRequest(Uri uri);
    HTTPResponse CreateResponse();
    HTTPForm CreateForm();
}
