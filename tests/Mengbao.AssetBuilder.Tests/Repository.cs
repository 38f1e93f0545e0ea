using System.Reflection;

namespace Mengbao.AssetBuilder.Tests;

/// <summary>Locates the checked-out repository (recorded at build time, since the binaries may live outside it).</summary>
internal static class Repository
{
    public static string Root { get; } = Find();

    public static string Bundles => Path.Combine(Root, "assets", "bundles");

    private static string Find()
    {
        var recorded = typeof(Repository).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .FirstOrDefault(a => a.Key == "RepositoryRoot")?.Value;
        if (recorded is not null && File.Exists(Path.Combine(recorded, "Mengbao.slnx")))
            return recorded;
        throw new InvalidOperationException("repository root not found (recorded: " + recorded + ")");
    }
}
