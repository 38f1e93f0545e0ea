/*
 * Encrypts a secret through DPAPI and wraps the blob as prefixed base64; TryUnprotect reverses the
 * same steps. Windows manages the key per user account, so no key is stored here.
 */
using System.Runtime.Versioning;
using System.Security.Cryptography;
using System.Text;

namespace Mengbao.Client.Platform;

/// <summary>
/// Protects secrets with the Windows data protection service under the current user's account; the
/// protected form is <see cref="Prefix"/> + base64 of the protected blob.
/// </summary>
[SupportedOSPlatform("windows")]
public sealed class DpapiCredentialStore : ICredentialStore
{
    public const string Prefix = "dpapi1:";

    /// <summary>
    /// Mixed into both directions and must match: changing these bytes makes every text protected
    /// earlier undecryptable.
    /// </summary>
    private static readonly byte[] Entropy = Encoding.ASCII.GetBytes("Mengbao access token");

    public string Protect(string secret)
    {
        ArgumentNullException.ThrowIfNull(secret);
        var blob = ProtectedData.Protect(Encoding.UTF8.GetBytes(secret), Entropy, DataProtectionScope.CurrentUser);
        return Prefix + Convert.ToBase64String(blob);
    }

    /// <summary>
    /// Looks at the prefix only, so a damaged blob still returns true here and fails in
    /// TryUnprotect.
    /// </summary>
    public bool IsProtected(string text) => text.StartsWith(Prefix, StringComparison.Ordinal);

    public bool TryUnprotect(string protectedText, out string secret)
    {
        secret = "";
        if (!IsProtected(protectedText)) return false;
        try
        {
            var plain = ProtectedData.Unprotect(Convert.FromBase64String(protectedText[Prefix.Length..]), Entropy, DataProtectionScope.CurrentUser);
            secret = Encoding.UTF8.GetString(plain);
            return true;
        }
        catch (Exception e) when (e is FormatException or CryptographicException)
        {
            // Bad base64 and a blob that is altered or belongs to another account end alike, with
            // secret left empty.
            return false;
        }
    }
}
