namespace Mengbao.Client.Platform;

/// <summary>
/// The platform's Sign in with Apple service. Answers are held until <see cref="Update"/>, which the
/// owner calls every frame, so they arrive on the main loop. Main thread only.
/// </summary>
public abstract class AppleSignIn
{
    /// <summary>True when this device offers Sign in with Apple.</summary>
    public abstract bool IsSupported { get; }

    /// <summary>Delivers the answers that have arrived.</summary>
    public abstract void Update();

    /// <summary>Called with the payload when the user revokes the credential.</summary>
    public abstract void SetCredentialsRevokedCallback(Action<string> revoked);

    /// <summary>Asks for the state of <paramref name="userId"/>'s credential.</summary>
    public abstract void GetCredentialState(string userId, Action<AppleCredentialState> answer, Action<string> error);

    /// <summary>Asks the user to sign in, requesting the full name and the e-mail address.</summary>
    public abstract void LoginWithAppleId(Action<AppleCredential> success, Action<string> error);
}
