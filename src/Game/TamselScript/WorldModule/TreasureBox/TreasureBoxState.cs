/*
 * States of a treasure box in one signed byte; a default value reads None.
 */
namespace TamselScript.WorldModule.TreasureBox;

public enum TreasureBoxState : sbyte
{
    None = 0,
    Birth = 1,
    Idle = 2,
    Open = 3,
}
