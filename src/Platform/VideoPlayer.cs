using TetherGlide.Engine;

namespace TetherGlide.Platform;

/// <summary>Plays a video file into a texture the UI can show.</summary>
public interface IVideoPlayer
{
    /// <summary>The file or address to play; setting it stops what was playing.</summary>
    string url { get; set; }
    bool isLooping { get; set; }
    /// <summary>Starts reading the video; <see cref="isPrepared"/> turns true once the first frame is ready.</summary>
    void Prepare();
    bool isPrepared { get; }
    /// <summary>Why the file cannot be played; set instead of <see cref="isPrepared"/> when preparing fails.</summary>
    string? error { get; }
    bool isPlaying { get; }
    void Play();
    void Stop();
    /// <summary>The current frame; null until prepared.</summary>
    Texture2D? texture { get; }
}
