namespace Mengbao.Client.Platform;

/// <summary>A successful Sign in with Apple: the user id and the identity token (ASCII bytes), which may be absent.</summary>
public sealed record AppleCredential(string UserId, byte[]? IdentityToken);
