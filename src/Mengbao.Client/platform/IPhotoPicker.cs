namespace Mengbao.Client.Platform;

/// <summary>Lets the player choose one picture file. Main thread only.</summary>
public interface IPhotoPicker
{
    /// <summary>
    /// Asks for one image file; <paramref name="picked"/> runs later on the main loop with the file's
    /// path, or with null when the player cancelled or no chooser could be shown.
    /// </summary>
    void PickImage(Action<string?> picked);
}
