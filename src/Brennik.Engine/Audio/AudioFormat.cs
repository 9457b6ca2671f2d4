namespace Brennik.Engine.Audio;

/// <summary>Container formats a clip can come from.</summary>
public enum AudioFormat { Wav, Ogg }
