/*
 * Gates which packages Protocol sends or handles at each stage.
 */
namespace TamselScript.ServerModule;

public enum ProtocolState
{
    start = 1,
    handshaking = 2,
    working = 3,
    closed = 4,
}
