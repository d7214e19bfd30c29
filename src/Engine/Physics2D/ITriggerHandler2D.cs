namespace Engine.Physics2D;

/// <summary>
/// Implemented by a component on a collider's object to hear about trigger contacts of that object's colliders.
/// The world calls it once a frame, before updates: enters and stays in contact order, then exits.
/// </summary>
public interface ITriggerHandler2D
{
    void OnTriggerEnter2D(Collider2D other) { }
    void OnTriggerStay2D(Collider2D other) { }
    void OnTriggerExit2D(Collider2D other) { }
}
