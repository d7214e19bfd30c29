namespace TamselScript.UI;

/// <summary>A world button of the drops overlay bound to an id (a mission, an entity, a building).</summary>
public interface IBtnEntityClick
{
    int Id { get; set; }
    void Setup();
    void Refresh();
}
