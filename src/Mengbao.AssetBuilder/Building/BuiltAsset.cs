using Mengbao.Engine.Assets;

namespace Mengbao.AssetBuilder.Building;

/// <summary>An asset ready to be written into its bundle.</summary>
internal sealed record BuiltAsset(BundleAsset Asset, byte[] Data);
