using Mengbao.Client.Core;
using Mengbao.Client.Platform;

namespace Mengbao.Client.Session;

/// <summary>
/// The token file: the protected token, the parent flag and the sound flag joined by "-", no line end.
/// Flags are written "True"/"False" and read ignoring case; a missing or unreadable flag reads false.
/// A token in the unprotected form of earlier versions is still read (the next save protects it); a
/// protected token that does not decrypt counts as "no token" and the file is deleted. A file (or key)
/// that cannot be read just now also means "no token" for this run, but the file stays for the next
/// start. Writes go through a temporary file, so a crash never leaves half a file. Main thread only.
/// </summary>
public sealed class TokenFile
{
    public const string FolderName = "PlayerCache";
    public const string FileName = "AccessToken.json";
    private const char Separator = '-';

    private readonly string logHead = LogHeader.Yellow.Format("LocalManager");
    private readonly ICredentialStore store;

    public TokenFile(string dataDirectory, ICredentialStore store)
    {
        Folder = Path.Combine(dataDirectory, FolderName);
        FilePath = Path.Combine(Folder, FileName);
        this.store = store;
    }

    public string Folder { get; }

    public string FilePath { get; }

    public bool Exists => File.Exists(FilePath);

    /// <summary>The stored login, or null when there is no file or it cannot be read just now.</summary>
    public StoredLogin? Read()
    {
        if (!File.Exists(FilePath)) return null;
        string text;
        try
        {
            text = File.ReadAllText(FilePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("{0} Token file cannot be read now, login needed; it is kept: {1}", logHead, e.Message);
            return null;
        }

        var parts = text.Split(Separator);
        var login = new StoredLogin(parts[0], Flag(parts, 1), Flag(parts, 2));
        if (!store.IsProtected(parts[0])) return login;
        bool decrypted;
        string token;
        try
        {
            decrypted = store.TryUnprotect(parts[0], out token);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("{0} Token key cannot be read now, login needed; the token file is kept: {1}", logHead, e.Message);
            return null;
        }
        if (decrypted) return login with { Token = token };

        Log.Warning("{0} Token file does not decrypt, login needed", logHead);
        Delete();
        return login with { Token = "" };
    }

    /// <summary>Overwrites the file with <paramref name="login"/>, the token protected.</summary>
    public void Write(StoredLogin login)
    {
        var text = store.Protect(login.Token) + Separator + login.Parent + Separator + login.Audio;
        Directory.CreateDirectory(Folder);
        var temp = FilePath + ".tmp";
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using (var writer = new StreamWriter(temp, new System.Text.UTF8Encoding(false), options)) writer.Write(text);
        File.Move(temp, FilePath, overwrite: true);
    }

    public void Delete()
    {
        try
        {
            File.Delete(FilePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("{0} Token file could not be deleted: {1}", logHead, e.Message);
        }
    }

    private static bool Flag(string[] parts, int index) =>
        parts.Length > index && bool.TryParse(parts[index], out var value) && value;
}
