using System.Security.Cryptography;
using System.Text;

namespace Mengbao.Client.Platform;

/// <summary>
/// Protects secrets with AES-256-GCM under a random key kept in a file readable by the user alone
/// (0600 in a 0700 folder). The protected form is <see cref="Prefix"/> + base64(nonce, tag, cipher text);
/// a changed byte fails the tag check. A missing key is created on the first <see cref="Protect"/>; a key
/// file of the wrong size is replaced then (whatever it protected is lost, which means "log in again").
/// A key file that exists but cannot be read just now is never replaced: the read error goes to the caller.
/// </summary>
public sealed class AesGcmCredentialStore : ICredentialStore
{
    public const string Prefix = "gcm1:";

    private const int KeySize = 32;
    private const int NonceSize = 12;
    private const int TagSize = 16;
    private static readonly byte[] Context = Encoding.ASCII.GetBytes("Mengbao access token");

    private readonly string keyPath;

    /// <param name="keyPath">The key file; its folder is created on demand.</param>
    public AesGcmCredentialStore(string keyPath) => this.keyPath = keyPath;

    public string KeyPath => keyPath;

    public string Protect(string secret)
    {
        ArgumentNullException.ThrowIfNull(secret);
        var key = ReadKey() ?? CreateKey();
        var plain = Encoding.UTF8.GetBytes(secret);
        var sealedBytes = new byte[NonceSize + TagSize + plain.Length];
        var nonce = sealedBytes.AsSpan(0, NonceSize);
        RandomNumberGenerator.Fill(nonce);
        using (var aes = new AesGcm(key, TagSize))
        {
            aes.Encrypt(nonce, plain, sealedBytes.AsSpan(NonceSize + TagSize), sealedBytes.AsSpan(NonceSize, TagSize), Context);
        }
        CryptographicOperations.ZeroMemory(key);
        return Prefix + Convert.ToBase64String(sealedBytes);
    }

    public bool IsProtected(string text) => text.StartsWith(Prefix, StringComparison.Ordinal);

    public bool TryUnprotect(string protectedText, out string secret)
    {
        secret = "";
        if (!IsProtected(protectedText)) return false;
        var sealedBytes = new byte[(protectedText.Length - Prefix.Length) / 4 * 3 + 3];
        if (!Convert.TryFromBase64String(protectedText[Prefix.Length..], sealedBytes, out var length) || length < NonceSize + TagSize)
            return false;
        var key = ReadKey();
        if (key == null) return false;
        var plain = new byte[length - NonceSize - TagSize];
        try
        {
            using var aes = new AesGcm(key, TagSize);
            aes.Decrypt(sealedBytes.AsSpan(0, NonceSize), sealedBytes.AsSpan(NonceSize + TagSize, plain.Length),
                sealedBytes.AsSpan(NonceSize, TagSize), plain, Context);
        }
        catch (AuthenticationTagMismatchException)
        {
            return false;
        }
        finally
        {
            CryptographicOperations.ZeroMemory(key);
        }
        secret = Encoding.UTF8.GetString(plain);
        return true;
    }

    /// <summary>The key; null when there is none (or it has the wrong size). A key that exists but cannot be read just now throws.</summary>
    private byte[]? ReadKey()
    {
        try
        {
            var key = File.ReadAllBytes(keyPath);
            return key.Length == KeySize ? key : null;
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return null;
        }
    }

    private byte[] CreateKey()
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(keyPath))!;
        if (OperatingSystem.IsWindows()) Directory.CreateDirectory(folder);
        else Directory.CreateDirectory(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);

        var key = RandomNumberGenerator.GetBytes(KeySize);
        var temp = keyPath + "." + Guid.NewGuid().ToString("N") + ".tmp";
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using (var stream = new FileStream(temp, options)) stream.Write(key);

        var replacing = File.Exists(keyPath);
        try
        {
            // A second instance may have created the key meanwhile: keep the first one written.
            File.Move(temp, keyPath, overwrite: replacing);
        }
        catch (IOException) when (!replacing && ReadKey() is { } other)
        {
            File.Delete(temp);
            CryptographicOperations.ZeroMemory(key);
            return other;
        }
        return key;
    }
}
