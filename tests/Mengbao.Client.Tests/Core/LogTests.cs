/*
 * Checks the text that Log and LogHeader produce: the colour tag, the switch-off rule, the masking
 * of tokens and the handling of a bad format. LogCapture redirects the process-wide log into a
 * string for the life of a test, and the lines read back carry the level as a prefix.
 */
using Mengbao.Client.Core;

namespace Mengbao.Client.Tests.Core;

public class LogTests
{
    [Fact]
    public void LogHeader_joins_colour_and_header_into_the_tag_form()
    {
        Assert.Equal("<color=blue>[SocketHandler]</Color>", LogHeader.Blue.Format("SocketHandler"));
        Assert.Equal(
            ["red", "green", "blue", "cyan", "yellow", "magenta", "gray", "grey", "white", "black"],
            new[] { LogHeader.Red, LogHeader.Green, LogHeader.Blue, LogHeader.Cyan, LogHeader.Yellow, LogHeader.Magenta, LogHeader.Gray, LogHeader.Grey, LogHeader.White, LogHeader.Black }.Select(h => h.Color));
        Assert.Equal("<color=red>[HttpManager]</Color>", new LogHeader("red", "HttpManager").ToString());
    }

    [Fact]
    public void Switching_off_suppresses_lines_unless_an_output_was_kept()
    {
        // Disposed before the second half, because both captures redirect the same static log.
        using (var plain = new LogCapture())
        {
            Log.Info("before");
            Log.SwitchOff();
            Log.Info("{0} after", "x");
            Assert.Equal(["INFO before"], plain.Lines);
        }

        // An output given through KeepOutputTo survives SwitchOff, which is what tests of start-up
        // rely on.
        using var kept = new LogCapture(keep: true);
        Log.SwitchOff();
        Log.Warning("{0} still {1}", "written", 1);
        Assert.Equal(["WARN written still 1"], kept.Lines);
    }

    /// <summary>
    /// A value after a token key is masked without being registered, as a1b2c3 shows. Other text is
    /// masked only if it was registered and is long enough.
    /// </summary>
    [Theory]
    [InlineData("{\"token\":\"a1b2c3\",\"userId\":5}", "{\"token\":\"***\",\"userId\":5}")]
    [InlineData("Header token: a1b2c3 os: Android", "Header token: *** os: Android")]
    [InlineData("url?AccessToken=a1b2c3&x=1", "url?AccessToken=***&x=1")]
    [InlineData("ReqJoin secret-token-value sent", "ReqJoin *** sent")]
    [InlineData("ReqJoin short sent", "ReqJoin short sent")]
    [InlineData("nothing to hide", "nothing to hide")]
    public void Tokens_never_reach_the_output(string line, string written)
    {
        using var log = new LogCapture();
        // Five characters are too few to be masked by value: "token" and "short" stay readable,
        // while the 18 characters of "secret-token-value" become ***.
        Log.AddSecret("token");
        Log.AddSecret("secret-token-value");
        Log.AddSecret("short");
        // Passed as an argument because the JSON rows contain braces, which would be read as
        // placeholders in a format.
        Log.Info("{0}", line);
        Assert.Equal(["INFO " + written], log.Lines);
    }

    [Fact]
    public void A_malformed_format_still_writes_its_text()
    {
        using var log = new LogCapture();
        // The second placeholder is never closed, so formatting fails. The raw format is then
        // written with the argument after it, and no exception reaches the caller.
        Log.Error("{0} broken {1", "a");
        Assert.Equal(["ERROR {0} broken {1 a"], log.Lines);
    }
}
