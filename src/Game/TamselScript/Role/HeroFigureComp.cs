using Engine.Objects;
using Engine.Serialization;

namespace TamselScript.Role;

/// <summary>
/// The drawn body of a team role as an object template: the hero templates of the object-template table carry it
/// with their role's animation prefix, and the figure is built the first time it is asked for.
/// </summary>
public sealed class HeroFigureComp : Behaviour
{
    [Serialized] public string animName = "";

    private HeroFigure? _figure;

    public HeroFigure Figure => _figure ??= new HeroFigure(Transform, animName);
}
