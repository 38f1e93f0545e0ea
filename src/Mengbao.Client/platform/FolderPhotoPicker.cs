using Mengbao.Client.Session;

namespace Mengbao.Client.Platform;

/// <summary>
/// The in-game chooser: the pictures of one folder (the user's Pictures folder) on the profile editor's
/// chooser panel, which the editor hands over before it asks. Without a panel the pick is cancelled.
/// </summary>
public sealed class FolderPhotoPicker(string folder) : IPhotoPicker
{
    /// <summary>The most files listed; a folder with more shows the newest.</summary>
    public const int MaxFiles = 60;

    public string Folder => folder;

    public PictureChooser? Chooser { get; set; }

    public void PickImage(Action<string?> picked)
    {
        if (Chooser == null) picked(null);
        else Chooser.Show(Pictures(), picked);
    }

    /// <summary>The picture files of the folder, newest first; none when it is missing or unreadable.</summary>
    public IReadOnlyList<string> Pictures()
    {
        try
        {
            if (!Directory.Exists(folder)) return [];
            return new DirectoryInfo(folder).EnumerateFiles()
                .Where(f => PhotoPicker.IsPicture(f.Name))
                .OrderByDescending(f => f.LastWriteTimeUtc)
                .Take(MaxFiles)
                .Select(f => f.FullName)
                .ToList();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Core.Log.Warning("PhotoPicker: {0} not readable: {1}", folder, e.Message);
            return [];
        }
    }
}
