namespace Engine.Timeline;

/// <summary>Which clock moves a director: scaled game time, unscaled time, or only <see cref="PlayableDirector.Tick"/>.</summary>
public enum DirectorUpdateMode
{
    GameTime,
    UnscaledGameTime,
    Manual,
}
