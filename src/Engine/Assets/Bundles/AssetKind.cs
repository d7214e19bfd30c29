namespace Engine.Assets.Bundles;

/// <summary>What an asset in a bundle is, and so which asset class loading it gives.</summary>
public enum AssetKind
{
    /// <summary>Raw bytes, readable as text: a <see cref="TextAsset"/>.</summary>
    Text,
    /// <summary>An object tree document: a <see cref="Serialization.Template"/>.</summary>
    Template,
    /// <summary>A PNG image with a sprite rectangle and pivot: a <see cref="Rendering.Sprite"/>.</summary>
    Sprite,
    /// <summary>WAV, OGG or MP3 sound: an <see cref="Audio.AudioClip"/>.</summary>
    AudioClip,
    /// <summary>A settings record document: a <see cref="SettingsAsset"/> subclass.</summary>
    Settings,
    /// <summary>A scene document: a <see cref="SceneAsset"/>.</summary>
    Scene,
    /// <summary>A mixer document (groups, levels, exposed parameters): an <see cref="Audio.AudioMixer"/>.</summary>
    AudioMixer,
    /// <summary>A material document (how a graphic is shaded): a <see cref="UI.UIMaterial"/>.</summary>
    Material,
}
