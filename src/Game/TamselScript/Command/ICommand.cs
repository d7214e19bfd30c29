namespace TamselScript.Command;

/// <summary>A request built now and carried out later by whoever holds it.</summary>
public interface ICommand
{
    void Execute();
}
