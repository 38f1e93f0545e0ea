/*
 * Turns a sidecar path into borders checked against the picture's size, or null when there is no
 * path.
 */
using System.Text.Json;
using Mengbao.Engine.Assets;

namespace Mengbao.AssetBuilder.Converters;

/// <summary>Reads a nine-slice sidecar {"left":L,"bottom":B,"right":R,"top":T} and checks it fits the picture.</summary>
internal static class SliceReader
{
    /// <summary>
    /// Lets the lower-case names in the sidecar fill the capitalised properties.
    /// </summary>
    private static readonly JsonSerializerOptions Options = new() { PropertyNameCaseInsensitive = true };

    public static NineSlice? Read(string? path, int width, int height)
    {
        if (path is null)
            return null;
        NineSlice? slice;
        try
        {
            slice = JsonSerializer.Deserialize<NineSlice>(File.ReadAllBytes(path), Options);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{path}: {e.Message}", e);
        }
        // Borders may meet but not overlap: at width 20, left 12 with right 8 passes and left 12
        // with right 9 is refused. A JSON null is refused too.
        if (slice is null || slice.Left < 0 || slice.Right < 0 || slice.Top < 0 || slice.Bottom < 0
            || slice.Left + slice.Right > width || slice.Top + slice.Bottom > height)
            throw new InvalidDataException($"{path}: borders do not fit a {width}x{height} picture");
        return slice;
    }
}
