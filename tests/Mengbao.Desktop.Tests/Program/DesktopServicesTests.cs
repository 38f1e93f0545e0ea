/*
 * Checks that OverriddenPackagedData serves a file from disk in place of a packaged resource and
 * passes other paths on to the data it wraps.
 */
using Mengbao.Desktop.Hosting;
using Mengbao.Engine.Platform;

namespace Mengbao.Desktop.Tests.Program;

public sealed class DesktopServicesTests : IDisposable
{
    /// <summary>
    /// A new name for each instance keeps runs apart. The test creates the folder, so Dispose first
    /// checks that it exists.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "mengbao-services-tests", Guid.NewGuid().ToString("N"));

    [Fact]
    public void Config_files_replace_the_packaged_resources_for_one_run()
    {
        var packaged = new MemoryPackagedData();
        packaged.Add(PackagedPath.Resource("Config"), "{\"Type\":0}");
        packaged.Add(PackagedPath.Resource("HttpConfig"), "{\"packaged\":true}");
        packaged.Add(PackagedPath.Scene("splash"), "{}");
        Directory.CreateDirectory(folder);
        var config = Path.Combine(folder, "my-config.json");
        File.WriteAllText(config, "{\"Type\":1}");

        // The key is the full resource path, and the file's own name plays no part:
        // "my-config.json" still answers for "Config".
        IPackagedData data = new OverriddenPackagedData(packaged, new Dictionary<string, string> { [PackagedPath.Resource("Config")] = config });

        Assert.Equal("{\"Type\":1}", data.ReadPackagedText("Config"));
        Assert.Equal("{\"packaged\":true}", data.ReadPackagedText("HttpConfig"));
        Assert.True(data.Exists(PackagedPath.Scene("splash")));
        // The replacement must also hold for the stream, not just for the text helper.
        using var reader = new StreamReader(data.OpenRead(PackagedPath.Resource("Config")));
        Assert.Equal("{\"Type\":1}", reader.ReadToEnd());
        Assert.Throws<FileNotFoundException>(() => data.ReadText(PackagedPath.Scene("missing")));
    }

    public void Dispose()
    {
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }
}
