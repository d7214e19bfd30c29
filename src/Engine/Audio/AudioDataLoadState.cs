namespace Engine.Audio;

/// <summary>Where a clip's sound data stands: a failed clip plays nothing.</summary>
public enum AudioDataLoadState { Unloaded = 0, Loading, Loaded, Failed }
