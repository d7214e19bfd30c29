using TamselFramework;

namespace Main;

/// <summary>
/// What the boot component and the CheckVersion procedure ask of the check-version controller
/// (<c>ResourceManager</c>): record the two content folders, then reconcile the shipped and local version files.
/// </summary>
public interface ICheckVersionController
{
    void Init(string persistentDataPath, string shippedContentPath);

    /// <summary>Reads the shipped version file, loads or creates the local one and clears an older cache.</summary>
    ETTask LoadLocalVersionAndAssetFile();
}
