namespace Brennik.Engine.Video;

/// <summary>
/// Produces a video's frames one after another as RGBA pixels (top row first). Used on one worker
/// thread at a time; <see cref="Seek"/> moves where the next frame comes from.
/// </summary>
public interface IVideoDecoder : IDisposable
{
    int Width { get; }
    int Height { get; }
    double FramesPerSecond { get; }
    int FrameCount { get; }

    /// <summary>The sound track as a WAV file in memory, or null.</summary>
    byte[]? AudioWav { get; }

    /// <summary>Makes <paramref name="frame"/> the next frame <see cref="ReadNext"/> returns.</summary>
    void Seek(int frame);

    /// <summary>Decodes the next frame into <paramref name="rgba"/> (Width × Height × 4 bytes); false at the end or on a broken frame.</summary>
    bool ReadNext(byte[] rgba);
}
