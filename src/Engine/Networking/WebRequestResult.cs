namespace Engine.Networking;

/// <summary>How a web request ended.</summary>
public enum WebRequestResult
{
    /// <summary>Not sent yet, or still under way.</summary>
    InProgress = 0,
    /// <summary>The server answered with a success status and the whole body arrived.</summary>
    Success = 1,
    /// <summary>No answer: the server could not be reached, the connection broke, or the time-out ran out.</summary>
    ConnectionError = 2,
    /// <summary>The server answered with an error status (400 and above); the body of the answer is kept.</summary>
    ProtocolError = 3,
    /// <summary>The answer arrived but could not be taken: its body is shorter than announced or too large.</summary>
    DataProcessingError = 4,
}
