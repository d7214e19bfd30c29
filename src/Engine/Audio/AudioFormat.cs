namespace Engine.Audio;

/// <summary>Encodings a clip can be made from.</summary>
public enum AudioFormat { Unknown = 0, Wav, Ogg, Mp3 }
