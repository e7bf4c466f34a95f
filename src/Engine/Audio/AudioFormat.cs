namespace Brelt.Engine.Audio;

/// <summary>How a clip's data is encoded.</summary>
public enum AudioFormat
{
    Wav,
    Ogg,
}
