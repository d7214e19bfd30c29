using System.Numerics;

namespace TamselScript.WorldModule.Teleport;

/// <summary>A team member on the map as a teleport moves it: keyed by its hero (role) id.</summary>
public interface ITeleportMember
{
    int HeroId { get; }
    Vector2 Position { get; }
    void Hide();
    void Show();
    void WarpTo(Vector2 point);
}
