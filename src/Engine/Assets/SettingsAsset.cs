namespace Engine.Assets;

/// <summary>
/// Base of settings assets: plain records of values (and references to other assets) stored as documents in
/// bundles. A settings type declares its values as public fields, read like component fields.
/// </summary>
public abstract class SettingsAsset : Asset { }
