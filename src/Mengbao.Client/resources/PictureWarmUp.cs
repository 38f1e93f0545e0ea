using System.Text.RegularExpressions;
using Mengbao.Engine.Rendering;

namespace Mengbao.Client.Resources;

/// <summary>
/// Decodes on worker threads the pictures that the first templates of a run will ask for, so that the frame
/// that builds the first screen only uploads them. It runs in the bundle load, while the bundles are still
/// private to it: their files are read here, once, before the main loop sees them, and the decoding goes on
/// after they are handed over (<see cref="AssetBundle"/> waits for a picture still being decoded). A template's
/// pictures are the strings of its text that name a picture of an opened bundle; the templates it names are
/// followed in turn.
/// </summary>
internal static partial class PictureWarmUp
{
    /// <summary>At most this many pictures are decoded ahead; the rest are decoded when asked for, as before.</summary>
    public const int MaxPictures = 256;

    private const int Workers = 3;

    /// <summary>
    /// Finds the pictures of <paramref name="templateKeys"/> ("bundle/asset") in <paramref name="bundles"/> and
    /// starts decoding them. Call off the main loop, before the bundles are handed to it.
    /// </summary>
    public static void Start(IReadOnlyDictionary<string, AssetBundle> bundles, IEnumerable<string> templateKeys, ITextureFactory textures)
    {
        List<(AssetBundle Bundle, string Asset)> pictures;
        try
        {
            pictures = Collect(bundles, templateKeys);
        }
        catch (Exception e) when (e is InvalidDataException or IOException)
        {
            // A broken template or bundle fails where the main loop asks for it, and is reported there.
            return;
        }
        var queue = new Queue<(byte[] Bytes, string Name, TaskCompletionSource<DecodedPicture?> Done)>();
        foreach (var (bundle, asset) in pictures)
        {
            byte[]? bytes;
            try
            {
                bytes = bundle.LoadAsset<byte[]>(asset);
            }
            catch (Exception e) when (e is InvalidDataException or IOException)
            {
                continue;
            }
            if (bytes == null) continue;
            var done = new TaskCompletionSource<DecodedPicture?>(TaskCreationOptions.RunContinuationsAsynchronously);
            bundle.Warm(asset, done.Task);
            queue.Enqueue((bytes, bundle.Name + "/" + asset, done));
        }
        // In the order the templates name them, which is about the order the first screen is built in.
        for (var i = 0; i < Workers; i++)
        {
            _ = Task.Run(() =>
            {
                while (true)
                {
                    (byte[] Bytes, string Name, TaskCompletionSource<DecodedPicture?> Done) next;
                    lock (queue)
                    {
                        if (!queue.TryDequeue(out next)) return;
                    }
                    next.Done.SetResult(Decode(textures, next.Bytes, next.Name));
                }
            });
        }
    }

    /// <summary>The picture assets the templates name, each once, in the order they are named (breadth first).</summary>
    internal static List<(AssetBundle Bundle, string Asset)> Collect(IReadOnlyDictionary<string, AssetBundle> bundles, IEnumerable<string> templateKeys)
    {
        var pictures = new List<(AssetBundle, string)>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var templates = new Queue<string>(templateKeys);
        while (templates.TryDequeue(out var key) && pictures.Count < MaxPictures)
        {
            if (!seen.Add(key) || Find(bundles, key) is not var (bundle, asset) || !bundle.IsTemplate(asset)) continue;
            foreach (Match m in Quoted().Matches(bundle.LoadAsset<string>(asset) ?? ""))
            {
                var named = m.Groups[1].Value;
                if (seen.Contains(named) || Find(bundles, named) is not var (other, name)) continue;
                if (other.IsPicture(name))
                {
                    seen.Add(named);
                    pictures.Add((other, name));
                    if (pictures.Count == MaxPictures) break;
                }
                else if (other.IsTemplate(name))
                {
                    templates.Enqueue(named);
                }
            }
        }
        return pictures;
    }

    private static (AssetBundle, string)? Find(IReadOnlyDictionary<string, AssetBundle> bundles, string key)
    {
        var slash = key.LastIndexOf('/');
        if (slash <= 0 || slash == key.Length - 1) return null;
        return bundles.TryGetValue(key[..slash], out var bundle) && bundle.Contains(key[(slash + 1)..]) ? (bundle, key[(slash + 1)..]) : null;
    }

    // Any failure leaves the picture to be decoded again when it is asked for, where it is reported with the
    // asset; a decoding noted in a bundle always ends, so nobody waits for it in vain.
    private static DecodedPicture? Decode(ITextureFactory textures, byte[] bytes, string name)
    {
        try
        {
            return textures.Decode(bytes, name);
        }
        catch (Exception)
        {
            return null;
        }
    }

    // The strings of a template's text (asset keys hold no quote or backslash).
    [GeneratedRegex("\"([^\"\\\\]{3,200})\"")]
    private static partial Regex Quoted();
}
