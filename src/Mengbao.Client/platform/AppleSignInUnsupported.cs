namespace Mengbao.Client.Platform;

/// <summary>Sign in with Apple where the platform has none (the desktop): unsupported, and every request fails at the next update.</summary>
public sealed class AppleSignInUnsupported : AppleSignIn
{
    public const string UnsupportedMessage = "Sign in with Apple is not available on this platform";

    private readonly List<Action<string>> failures = [];

    public override bool IsSupported => false;

    public override void Update()
    {
        if (failures.Count == 0) return;
        var due = failures.ToArray();
        failures.Clear();
        foreach (var fail in due) fail(UnsupportedMessage);
    }

    public override void SetCredentialsRevokedCallback(Action<string> revoked)
    {
    }

    public override void GetCredentialState(string userId, Action<AppleCredentialState> answer, Action<string> error) => failures.Add(error);

    public override void LoginWithAppleId(Action<AppleCredential> success, Action<string> error) => failures.Add(error);
}
