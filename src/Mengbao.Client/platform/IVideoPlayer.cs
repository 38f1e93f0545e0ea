namespace Mengbao.Client.Platform;

/// <summary>Plays a video from a web address. Main thread only.</summary>
public interface IVideoPlayer
{
    /// <summary>Whether this machine can play videos at all; without a player the address is shown instead.</summary>
    bool IsAvailable { get; }

    /// <summary>Whether a click on the picture toggles playing (the modal switches it off).</summary>
    bool PlayOnClick { get; set; }

    /// <summary>Whether a double click toggles full screen (the modal switches it off).</summary>
    bool FullScreenOnDoubleClick { get; set; }

    string Url { get; set; }

    bool IsPlaying { get; }

    /// <summary>Starts <see cref="Url"/>; false when it cannot be played (no player, refused address, start failure).</summary>
    bool Play();

    void Stop();
}
