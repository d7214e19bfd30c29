using Engine.Objects;

namespace TamselFramework;

/// <summary>Roots whose drawing goes <see cref="Order"/> above the form's own sort order (effects over the form).</summary>
public sealed class UIEffectGroup
{
    public ushort Order;
    public List<Transform> Group = new();
}
