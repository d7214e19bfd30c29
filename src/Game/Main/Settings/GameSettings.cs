using Engine.Assets;

namespace Main;

/// <summary>The content channel and the content version folder, loaded from the built-in resources.</summary>
public sealed class GameSettings : Asset
{
    public const string ResourceName = "GameSettings";

    public CdnChannel CdnChannel = CdnChannel.Development;
    public string SourceVersion = "1.0.0";
}
