namespace Server.Socket;

/// <summary>How the peer writes its packages to the stream.</summary>
public enum PeerWriteMode
{
    /// <summary>Each package in one write.</summary>
    Whole,
    /// <summary>Each package one byte per write, so the client sees every header and body in pieces.</summary>
    OneByte,
}
