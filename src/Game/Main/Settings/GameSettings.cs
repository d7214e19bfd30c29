using Engine.Assets;

namespace Game.Main;

public enum CdnChannel
{
    Development = 0,
    GooglePlay = 1,
    Apple = 2,
}

/// <summary>The content channel and the content version folder, loaded from the built-in resources.</summary>
public sealed class GameSettings : Asset
{
    public const string ResourceName = "GameSettings";

    public CdnChannel CdnChannel = CdnChannel.Development;
    public string SourceVersion = "1.0.0";
}
