using Engine.Objects;

namespace TamselFramework;

/// <summary>A colour variable component placed on objects by the assets; it holds nothing and does nothing yet.</summary>
public sealed class VarColor : Behaviour
{
    protected override void OnStart() { }
}
