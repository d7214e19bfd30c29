namespace TamselScript.ServerModule;

/// <summary>The kind of a message, in bits 1 to 3 of its flag byte.</summary>
public enum MessageType
{
    MSG_REQUEST = 0,
    MSG_NOTIFY = 1,
    MSG_RESPONSE = 2,
    MSG_PUSH = 3,
}
