namespace Mengbao.Client.Platform;

/// <summary>The state of a stored Sign in with Apple credential.</summary>
public enum AppleCredentialState
{
    Revoked,
    Authorized,
    NotFound,
}
