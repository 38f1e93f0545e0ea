using Mengbao.Client.Platform;

namespace Mengbao.Client.Tests.Flow;

/// <summary>A supported Sign in with Apple whose credential state answers are set by the test and held until the next update.</summary>
internal sealed class FakeAppleSignIn : AppleSignIn
{
    private readonly List<Action> due = [];

    public AppleCredentialState State { get; set; } = AppleCredentialState.Authorized;

    public List<string> AskedFor { get; } = [];

    public override bool IsSupported => true;

    public override void Update()
    {
        var now = due.ToArray();
        due.Clear();
        foreach (var a in now) a();
    }

    public override void SetCredentialsRevokedCallback(Action<string> revoked)
    {
    }

    public override void GetCredentialState(string userId, Action<AppleCredentialState> answer, Action<string> error)
    {
        AskedFor.Add(userId);
        due.Add(() => answer(State));
    }

    public override void LoginWithAppleId(Action<AppleCredential> success, Action<string> error) =>
        due.Add(() => success(new AppleCredential("apple-user", "identity"u8.ToArray())));
}
