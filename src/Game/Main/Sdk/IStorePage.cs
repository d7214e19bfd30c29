namespace Main;

/// <summary>Opens the game's page in the platform's app store.</summary>
public interface IStorePage
{
    /// <summary>Throws when the store cannot be opened.</summary>
    void OpenStorePage(string applicationId, string storePackage);
}
