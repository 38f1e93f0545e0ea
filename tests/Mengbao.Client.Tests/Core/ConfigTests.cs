/*
 * Checks how Config.Parse turns the JSON text of the configuration into a Config, or rejects it
 * with a ConfigException. Parse also takes a location, which plays no part in reading the text but
 * comes back in the exception so that a failure names its source. The accepted cases read back the
 * chosen server set, the voice fallback and the bundle and build settings. One test parses the
 * configuration file kept in the repository, which RepositoryFile finds by walking up from this
 * source file.
 */
using Mengbao.Client.Core;

namespace Mengbao.Client.Tests.Core;

public class ConfigTests
{
    private const string Location = "/data/Resources/Config.json";

    [Fact]
    public void The_set_in_use_is_chosen_by_position_not_by_its_own_Type()
    {
        // Both entries carry Type 0 while the top-level Type is 1, so a lookup by the entries' own
        // Type could not give the second one. Position 1 in ServerList is second.example.
        var config = Config.Parse("""
            {
              "Type": 1,
              "ServerList": [
                { "Type": 0, "Host": "first.example", "HallPort": 1000, "RoomPort": 1001 },
                { "Type": 0, "Host": "second.example", "HallPort": 2000, "RoomPort": 2001 }
              ],
              "BundleConfig": { "IsLocal": false, "AssetBundleUrl": "http://bundles.example/" },
              "BuildConfig": { "BundleVersion": "1.2.3", "IOSBuildNumber": "7" }
            }
            """, Location);

        Assert.Equal(ServerType.Prod, config.Type);
        Assert.Equal("second.example", config.Server.Host);
        Assert.Equal(2000, config.Server.HallPort);
        // A file from before the voice service had settings: it is beside the hall, on the default port.
        Assert.Equal(("second.example", Mengbao.Client.Core.Server.DefaultVoicePort), config.Server.VoiceService);
        // VoiceHost and VoicePort win over the fallback when they are given. The text also shows
        // the least that is accepted: an empty BundleConfig object is enough, and BuildConfig may
        // be absent.
        var newer = Config.Parse("""
            { "Type": 0, "ServerList": [ { "Host": "hall.example", "HallPort": 1, "VoiceHost": "voice.example", "VoicePort": 9000 } ], "BundleConfig": {} }
            """, Location);
        Assert.Equal(("voice.example", 9000), newer.Server.VoiceService);
        Assert.False(config.BundleConfig!.IsLocal);
        Assert.Equal("http://bundles.example/", config.BundleConfig.AssetBundleUrl);
        Assert.Equal("7", config.BuildConfig!.IOSBuildNumber);
    }

    /// <summary>
    /// Each row pairs a text with a fragment of the expected problem. Ports above 65535 fail, as
    /// 70000 and 65536 show, and so does a Type outside the list: with one server set, both 1 and
    /// -1 are refused.
    /// </summary>
    public static TheoryData<string, string> Invalid => new()
    {
        { "", "not valid JSON" },
        { "{ \"Type\": 0, ", "not valid JSON" },
        { "null", "no configuration object" },
        { "{ \"Type\": \"Test\" }", "not valid JSON" },
        { "{ \"Type\": 0, \"BundleConfig\": { \"IsLocal\": true } }", "\"ServerList\" has no server set at position 0" },
        { "{ \"Type\": 1, \"ServerList\": [ { \"Host\": \"h\", \"HallPort\": 1 } ], \"BundleConfig\": {} }", "no server set at position 1" },
        { "{ \"Type\": -1, \"ServerList\": [ { \"Host\": \"h\", \"HallPort\": 1 } ], \"BundleConfig\": {} }", "no server set at position -1" },
        { "{ \"Type\": 0, \"ServerList\": [ null ], \"BundleConfig\": {} }", "is null" },
        { "{ \"Type\": 0, \"ServerList\": [ { \"HallPort\": 1 } ], \"BundleConfig\": {} }", "no \"Host\"" },
        { "{ \"Type\": 0, \"ServerList\": [ { \"Host\": \"h\", \"HallPort\": 70000 } ], \"BundleConfig\": {} }", "\"HallPort\"" },
        { "{ \"Type\": 0, \"ServerList\": [ { \"Host\": \"h\", \"HallPort\": 1 } ] }", "\"BundleConfig\" is missing" },
        { "{ \"Type\": 0, \"ServerList\": [ { \"Host\": \"h\", \"HallPort\": 1, \"VoicePort\": 65536 } ], \"BundleConfig\": {} }", "\"VoicePort\"" },
        // Keys match exactly: a lower-case key is not the field.
        { "{ \"type\": 1, \"serverList\": [ { \"Host\": \"h\", \"HallPort\": 1 } ], \"BundleConfig\": {} }", "no server set at position 0" },
    };

    [Theory]
    [MemberData(nameof(Invalid))]
    public void An_unusable_configuration_is_reported_with_what_is_wrong_and_where(string json, string problem)
    {
        // The problem is compared as a fragment, so its wording may grow around it. The location
        // must come back unchanged and also be part of the message, since the message is what a
        // reader of a log sees.
        var e = Assert.Throws<ConfigException>(() => Config.Parse(json, Location));
        Assert.Contains(problem, e.Problem, StringComparison.Ordinal);
        Assert.Equal(Location, e.Location);
        Assert.Contains(Location, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void The_packaged_configuration_uses_the_local_set_on_loopback()
    {
        // Reads the real asset, so editing its ports, its type or the order of its server sets
        // fails here.
        var config = Config.Parse(File.ReadAllText(RepositoryFile("assets/resources/Config.json")), "Config.json");

        Assert.Equal(ServerType.Test, config.Type);
        Assert.Equal("127.0.0.1", config.Server.Host);
        Assert.Equal(17881, config.Server.HallPort);
        Assert.Equal(("127.0.0.1", 17884), config.Server.VoiceService);
        Assert.True(config.BundleConfig!.IsLocal);
        var prod = config.ServerList![(int)ServerType.Prod];
        Assert.Equal(ServerType.Prod, prod.Type);
        // The production host has to be a name: a literal IP address would parse and fail the
        // test.
        Assert.False(System.Net.IPAddress.TryParse(prod.Host, out _));
    }

    // Found from this source file, since the build output may live outside the repository.
    internal static string RepositoryFile(string relative, [System.Runtime.CompilerServices.CallerFilePath] string source = "")
    {
        // The compiler fills in the path of the calling source file. The walk goes up one parent
        // at a time until a folder holds Mengbao.slnx, and the relative path is joined to that
        // folder without checking that the file exists.
        for (var dir = new DirectoryInfo(Path.GetDirectoryName(source)!); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Mengbao.slnx"))) return Path.Combine(dir.FullName, relative);
        }
        // Reached when the walk passes the file system root, for example when the sources were
        // moved after compilation.
        throw new FileNotFoundException("Repository root not found above " + source);
    }
}
