using Mengbao.Engine.Platform;

namespace Mengbao.Client.Platform;

/// <summary>
/// The photo picker of this machine: the Windows file dialog; on Linux zenity's chooser (through the
/// desktop portal when one runs) when zenity is installed, else the in-game chooser of the Pictures
/// folder. A host may put another one in place (a scripted file for tests).
/// </summary>
public static class PhotoPicker
{
    public static IPhotoPicker Default { get; set; } = ForThisMachine();

    /// <summary>The picture files the choosers offer.</summary>
    public static readonly IReadOnlyList<string> Extensions = [".png", ".jpg", ".jpeg"];

    public static bool IsPicture(string path) =>
        Extensions.Contains(Path.GetExtension(path), StringComparer.OrdinalIgnoreCase);

    private static IPhotoPicker ForThisMachine()
    {
        if (OperatingSystem.IsWindows()) return ProcessPhotoPicker.WindowsDialog();
        var zenity = ProcessPhotoPicker.FindOnPath("zenity");
        return zenity != null ? ProcessPhotoPicker.Zenity(zenity) : new FolderPhotoPicker(PicturesFolder());
    }

    /// <summary>The user's Pictures folder: the XDG setting, else ~/Pictures.</summary>
    public static string PicturesFolder()
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        var dirs = Path.Combine(Environment.GetEnvironmentVariable("XDG_CONFIG_HOME") is { Length: > 0 } c ? c : Path.Combine(home, ".config"), "user-dirs.dirs");
        try
        {
            if (File.Exists(dirs))
            {
                foreach (var line in File.ReadLines(dirs))
                {
                    if (!line.StartsWith("XDG_PICTURES_DIR=", StringComparison.Ordinal)) continue;
                    var value = line["XDG_PICTURES_DIR=".Length..].Trim('"').Replace("$HOME", home, StringComparison.Ordinal);
                    if (Path.IsPathRooted(value)) return value;
                }
            }
        }
        catch (IOException)
        {
            // An unreadable settings file leaves the usual folder.
        }
        var pictures = Environment.GetFolderPath(Environment.SpecialFolder.MyPictures);
        return pictures.Length > 0 ? pictures : Path.Combine(home, "Pictures");
    }
}
