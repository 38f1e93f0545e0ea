/*
 * Checks how the login token and the parent and sound flags are stored between runs. The file
 * holds three parts joined by dashes: token, parent, audio. A client reads it while it is being
 * constructed, so tests write or damage the file first and then build a client on the same data
 * directory. Building a second client there plays the part of a restart. Tests that pass their own
 * directory also delete it at the end.
 */
using Mengbao.Client.Platform;
using Mengbao.Client.Session;
using Mengbao.Client.Tests.Connections;

namespace Mengbao.Client.Tests.Session;

public class TokenFileTests
{
    private static string FilePath(ClientFixture client) => Path.Combine(client.DataDirectory, TokenFile.FolderName, TokenFile.FileName);

    /// <summary>
    /// Only makes up a unique path; the directory itself is created by WriteFile or by the client.
    /// </summary>
    private static string NewDataDirectory() => Path.Combine(Path.GetTempPath(), "mengbao-session-tests", Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Writes the text as it stands, without protection, and creates the folder first because no
    /// client has run there yet.
    /// </summary>
    private static void WriteFile(string dataDirectory, string text)
    {
        Directory.CreateDirectory(Path.Combine(dataDirectory, TokenFile.FolderName));
        File.WriteAllText(Path.Combine(dataDirectory, TokenFile.FolderName, TokenFile.FileName), text);
    }

    /// <summary>
    /// Missing parts count as false, and so do words other than "true" in any case: "tQ7x-yes-1"
    /// gives token tQ7x with both flags off. An empty file gives an empty token and no error.
    /// </summary>
    [Theory]
    [InlineData("tQ7x-True", "tQ7x", true, false)]
    [InlineData("", "", false, false)]
    [InlineData("tQ7x-false-TRUE", "tQ7x", false, true)]
    [InlineData("tQ7x-tRuE-fAlSe", "tQ7x", true, false)]
    [InlineData("tQ7x", "tQ7x", false, false)]
    [InlineData("tQ7x-yes-1", "tQ7x", false, false)]
    public void The_unprotected_form_of_earlier_versions_is_read_with_flags_ignoring_case(string text, string token, bool parent, bool audio)
    {
        var dir = NewDataDirectory();
        WriteFile(dir, text);
        using var client = new ClientFixture(dir);
        Assert.Equal((token, parent, audio), (client.Session.AccessToken, client.Session.Parent, client.Session.Audio));
        Directory.Delete(dir, true);
    }

    [Fact]
    public void Without_a_file_the_placed_values_stay_and_the_folder_is_made()
    {
        // The placed value differs from the default of false, so it shows whether a missing file
        // overwrites it.
        using var client = new ClientFixture(placing: s => s.Audio = true);
        Assert.Equal("", client.Session.AccessToken);
        Assert.True(client.Session.Audio);
        Assert.True(Directory.Exists(Path.Combine(client.DataDirectory, TokenFile.FolderName)));
        Assert.False(File.Exists(FilePath(client)));
    }

    [Fact]
    public void A_login_is_saved_protected_and_read_back_after_a_restart_with_the_sound_still_off()
    {
        var dir = NewDataDirectory();
        using (var first = new ClientFixture(dir))
        {
            first.Login("secretfreetoken", parent: true);
            // Login has already saved once. The sound flag is changed afterwards, so it needs its
            // own save to reach the file.
            first.Session.Audio = false;
            first.Session.SaveLoginData();
            var text = File.ReadAllText(FilePath(first));
            Assert.DoesNotContain("secretfreetoken", text, StringComparison.Ordinal);
            var parts = text.Split('-');
            // Three parts also means that the protected token contains no dash itself; one would
            // shift both flags when the file is split.
            Assert.Equal(3, parts.Length);
            Assert.StartsWith(AesGcmCredentialStore.Prefix, parts[0], StringComparison.Ordinal);
            Assert.Equal(["True", "False"], parts[1..]);
        }

        // Sound is placed as on here, so the false below can only come from the file.
        using var second = new ClientFixture(dir, placing: s => s.Audio = true);
        Assert.Equal(("secretfreetoken", true, false), (second.Session.AccessToken, second.Session.Parent, second.Session.Audio));
        Directory.Delete(dir, true);
    }

    [Fact]
    public void A_legacy_file_is_replaced_by_the_protected_form_on_the_next_save()
    {
        var dir = NewDataDirectory();
        WriteFile(dir, "oldtoken-False-True");
        using var client = new ClientFixture(dir);
        Assert.Equal("oldtoken", client.Session.AccessToken);
        // Reading alone does not convert the old form; the file changes only on the save below.
        Assert.Equal("oldtoken-False-True", File.ReadAllText(FilePath(client)));

        client.Session.SaveLoginData();
        var text = File.ReadAllText(FilePath(client));
        Assert.DoesNotContain("oldtoken", text, StringComparison.Ordinal);
        // The flags stay readable and keep their values; only the token part is replaced.
        Assert.EndsWith("-False-True", text, StringComparison.Ordinal);
        Directory.Delete(dir, true);
    }

    [Theory]
    [InlineData("flip")]
    [InlineData("truncate")]
    [InlineData("otherKey")]
    [InlineData("garbage")]
    public void A_token_that_does_not_decrypt_means_no_token_and_the_file_is_removed(string damage)
    {
        var dir = NewDataDirectory();
        using (var first = new ClientFixture(dir))
        {
            first.Login("goodtoken");
        }

        var path = Path.Combine(dir, TokenFile.FolderName, TokenFile.FileName);
        var parts = File.ReadAllText(path).Split('-');
        var keyPath = Path.Combine(dir, "config", PlatformCredentialStore.KeyFileName);
        switch (damage)
        {
            case "flip":
                var body = parts[0].ToCharArray();
                // Changes one character near the end, far enough back to miss base64 padding,
                // which is two characters at most. The choice between A and B makes sure the
                // character really differs.
                body[^6] = body[^6] == 'A' ? 'B' : 'A';
                parts[0] = new string(body);
                break;
            case "truncate":
                parts[0] = parts[0][..12];
                break;
            case "otherKey":
                // The token text stays untouched here; only the key it was protected with is
                // replaced.
                File.WriteAllBytes(keyPath, new byte[32]);
                break;
            case "garbage":
                // Keeps the prefix, so the text is still taken for the protected form and fails at
                // decoding, not by being read as a plain token.
                parts[0] = AesGcmCredentialStore.Prefix + "@@not base64@@";
                break;
        }
        File.WriteAllText(path, string.Join('-', parts));

        using var second = new ClientFixture(dir);
        Assert.Equal("", second.Session.AccessToken);
        // An unreadable token is final, so the file goes too. Compare the read error test, where
        // the file has to stay.
        Assert.False(File.Exists(path));
        Directory.Delete(dir, true);
    }

    [Theory]
    [InlineData("token file")]
    [InlineData("key file")]
    public void A_passing_read_error_keeps_the_file_for_the_next_start(string locked)
    {
        var dir = NewDataDirectory();
        using (var first = new ClientFixture(dir))
        {
            first.Login("goodtoken");
        }
        var path = Path.Combine(dir, TokenFile.FolderName, TokenFile.FileName);
        var text = File.ReadAllText(path);

        // Another process holding the file open without sharing: reading it fails for now.
        var lockedPath = locked == "token file" ? path : Path.Combine(dir, "config", PlatformCredentialStore.KeyFileName);
        // The lock covers the whole life of the second client, including its construction, where
        // the reading happens.
        using (new FileStream(lockedPath, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
        {
            using var second = new ClientFixture(dir);
            Assert.Equal("", second.Session.AccessToken);
        }
        // The second client must neither delete the file nor save over it, although it started
        // with an empty token.
        Assert.Equal(text, File.ReadAllText(path));

        // Built only after the lock is released; the same file and key now give the token back.
        using var third = new ClientFixture(dir);
        Assert.Equal("goodtoken", third.Session.AccessToken);
        Directory.Delete(dir, true);
    }

    [Fact]
    public void Clearing_deletes_the_file_and_an_empty_token_is_never_written()
    {
        using var client = new ClientFixture();
        client.Login("tQ7x");
        Assert.True(File.Exists(FilePath(client)));

        client.Session.ClearLoginData();
        // Clearing resets the parent flag along with the token.
        Assert.Equal(("", false), (client.Session.AccessToken, client.Session.Parent));
        Assert.False(File.Exists(FilePath(client)));

        // Saving right after clearing must not bring back a file that holds flags but no token.
        client.Session.SaveLoginData();
        Assert.False(File.Exists(FilePath(client)));
    }

    [Fact]
    public void A_token_with_a_dash_does_not_survive_a_restart_intact()
    {
        var dir = NewDataDirectory();
        // Splitting gives aZ9q, cd, True, True. The token is cut at its own dash, "cd" is read as
        // the parent flag and gives false, the first True becomes audio, and the fourth part is
        // ignored.
        WriteFile(dir, "aZ9q-cd-True-True");
        using var client = new ClientFixture(dir);
        Assert.Equal(("aZ9q", false, true), (client.Session.AccessToken, client.Session.Parent, client.Session.Audio));
        Directory.Delete(dir, true);
    }
}
