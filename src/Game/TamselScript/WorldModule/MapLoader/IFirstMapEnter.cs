namespace TamselScript.WorldModule;

/// <summary>Told once per run, when the first map has been entered.</summary>
public interface IFirstMapEnter
{
    void OnFirstMapEnter();
}
