namespace TamselScript.ItemModule;

/// <summary>What the item code needs of the gem service: making one gem, which is then the player's (GemService.CreateGem).</summary>
public interface IGemService
{
    /// <summary>Creates, records and sends one gem of the item; its uid, or 0 when none was made.</summary>
    int CreateGem(int itemId);
}
