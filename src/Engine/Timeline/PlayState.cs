/*
 * Tells whether a director or playable runs; the default is Paused.
 */
namespace Engine.Timeline;

public enum PlayState
{
    Paused,
    Playing,
}
