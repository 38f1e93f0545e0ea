namespace Mengbao.Client.Platform;

/// <summary>The credential store of the running platform.</summary>
public static class PlatformCredentialStore
{
    /// <summary>Name of the key file of <see cref="AesGcmCredentialStore"/> in the user's config folder.</summary>
    public const string KeyFileName = "credential.key";

    /// <summary>The data protection service on Windows; elsewhere AES-GCM with the key in <see cref="DefaultKeyPath"/>.</summary>
    public static ICredentialStore Create() =>
        OperatingSystem.IsWindows() ? new DpapiCredentialStore() : new AesGcmCredentialStore(DefaultKeyPath());

    /// <summary>$XDG_CONFIG_HOME (else ~/.config) + "/Mengbao/credential.key".</summary>
    public static string DefaultKeyPath()
    {
        var configured = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        var root = !string.IsNullOrEmpty(configured) && Path.IsPathRooted(configured)
            ? configured
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".config");
        return Path.Combine(root, "Mengbao", KeyFileName);
    }
}
