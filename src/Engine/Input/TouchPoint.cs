using System.Numerics;

namespace Engine.Input;

/// <summary>One finger on the screen this frame: an id that stays the same while it is down, and its window position (Y down).</summary>
public readonly record struct TouchPoint(int Id, Vector2 Position);
