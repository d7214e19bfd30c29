namespace TamselScript.UI;

/// <summary>What a portrait cell tells when the player taps it.</summary>
public interface IHeadPortraitHandler
{
    void Pick(int iconId);
}
