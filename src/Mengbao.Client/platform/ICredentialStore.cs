namespace Mengbao.Client.Platform;

/// <summary>
/// Keeps a secret (the access token) protected at rest with a key that only this user's account holds.
/// The protected form is one line of printable ASCII without '-', so it fits the token file's
/// "-"-separated layout. Implementations are safe to call from the main thread; none logs the secret.
/// </summary>
public interface ICredentialStore
{
    /// <summary>The protected text form of <paramref name="secret"/>.</summary>
    string Protect(string secret);

    /// <summary>True when <paramref name="text"/> is in this store's protected form (not whether it decrypts).</summary>
    bool IsProtected(string text);

    /// <summary>
    /// The secret behind <paramref name="protectedText"/>; false when the text is not this store's form,
    /// was altered, or the key that protected it is gone. Throws <see cref="IOException"/> or
    /// <see cref="UnauthorizedAccessException"/> when the key exists but cannot be read just now.
    /// </summary>
    bool TryUnprotect(string protectedText, out string secret);
}
