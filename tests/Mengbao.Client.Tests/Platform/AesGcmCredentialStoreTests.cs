/*
 * Checks that AesGcmCredentialStore encrypts text with a key kept in a file, creates that file
 * only when something is protected, and answers false rather than throwing for text it cannot
 * decrypt. Each test works in its own temporary folder, which Dispose removes.
 */
using Mengbao.Client.Platform;

namespace Mengbao.Client.Tests.Platform;

public sealed class AesGcmCredentialStoreTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "mengbao-credential-tests", Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Lies in a subfolder that does not exist yet, so the store has to create it.
    /// </summary>
    private string KeyPath => Path.Combine(folder, "cfg", PlatformCredentialStore.KeyFileName);

    [Fact]
    public void Protected_text_round_trips_differs_each_time_and_holds_no_dash()
    {
        var store = new AesGcmCredentialStore(KeyPath);
        var a = store.Protect("令牌-token");
        var b = store.Protect("令牌-token");

        Assert.NotEqual(a, b);
        Assert.DoesNotContain('-', a);
        Assert.True(store.IsProtected(a));
        Assert.True(store.TryUnprotect(a, out var secret));
        Assert.Equal("令牌-token", secret);
        // A second store can read the text only through the key file, so the key outlives the
        // object.
        Assert.True(new AesGcmCredentialStore(KeyPath).TryUnprotect(b, out _));
    }

    [Fact]
    public void The_key_is_made_on_the_first_protect_readable_by_the_user_alone()
    {
        var store = new AesGcmCredentialStore(KeyPath);
        // Trying to decrypt without a key must fail and must not create one, as the next assertion
        // confirms.
        Assert.False(store.TryUnprotect(AesGcmCredentialStore.Prefix + "AAAA", out _));
        Assert.False(File.Exists(KeyPath));

        store.Protect("x");
        Assert.Equal(32, new FileInfo(KeyPath).Length);
        // Unix file modes cannot be read on Windows.
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(KeyPath));
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(Path.GetDirectoryName(KeyPath)!));
        }
    }

    [Fact]
    public void A_key_file_of_the_wrong_size_is_replaced_and_what_it_protected_is_lost()
    {
        var store = new AesGcmCredentialStore(KeyPath);
        var old = store.Protect("x");
        // Overwritten behind the same store object, which must notice this instead of using a
        // remembered key.
        File.WriteAllBytes(KeyPath, [1, 2, 3]);

        Assert.False(store.TryUnprotect(old, out _));
        var fresh = store.Protect("y");
        Assert.Equal(32, new FileInfo(KeyPath).Length);
        Assert.True(store.TryUnprotect(fresh, out var secret));
        Assert.Equal("y", secret);
    }

    [Fact]
    public void Text_without_the_prefix_is_not_taken_for_protected_text()
    {
        var store = new AesGcmCredentialStore(KeyPath);
        Assert.False(store.IsProtected("plaintoken"));
        Assert.False(store.TryUnprotect("plaintoken", out _));
    }

    public void Dispose()
    {
        // Tests that never protect anything leave no folder behind.
        if (Directory.Exists(folder)) Directory.Delete(folder, true);
    }
}
