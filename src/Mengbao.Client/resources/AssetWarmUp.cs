using System.Text;
using System.Text.Json;
using Mengbao.Engine.Audio;
using Mengbao.Engine.Rendering;

namespace Mengbao.Client.Resources;

/// <summary>
/// Decodes on worker threads the pictures and music that the first screen of a run will ask for, so that the
/// frame that builds it only uploads pictures and starts a clip whose decoder is already compiled. It runs in
/// the bundle load, while the bundles are still private to it: their files are read here, once, before the
/// main loop sees them, and the decoding goes on after they are handed over (<see cref="AssetBundle"/> waits
/// for an asset still being decoded). The keys given are templates, whose pictures are the strings of their
/// text that name a picture of an opened bundle (the templates they name are followed in turn), or sounds.
/// </summary>
internal static class AssetWarmUp
{
    /// <summary>At most this many pictures are decoded ahead; the rest are decoded when asked for, as before.</summary>
    public const int MaxPictures = 256;

    // Longer strings in a template are texts, not asset keys.
    private const int MaxKeyBytes = 200;


    /// <summary>
    /// Finds the pictures of the templates and the sounds among <paramref name="keys"/> ("bundle/asset") in
    /// <paramref name="bundles"/> and starts decoding them. Call off the main loop, before the bundles are handed to it.
    /// </summary>
    public static void Start(IReadOnlyDictionary<string, AssetBundle> bundles, IReadOnlyList<string> keys, ITextureFactory? textures)
    {
        StartSounds(bundles, keys);
        if (textures != null) StartPictures(bundles, keys, textures);
    }

    private static void StartPictures(IReadOnlyDictionary<string, AssetBundle> bundles, IReadOnlyList<string> keys, ITextureFactory textures)
    {
        List<(AssetBundle Bundle, string Asset)> pictures;
        try
        {
            pictures = Collect(bundles, keys);
        }
        catch (Exception e) when (e is InvalidDataException or IOException or JsonException)
        {
            // A broken template or bundle fails where the main loop asks for it, and is reported there.
            return;
        }
        var pending = new List<(byte[] Bytes, string Name, TaskCompletionSource<DecodedPicture?> Done)>();
        foreach (var (bundle, asset) in pictures)
        {
            if (BytesOf(bundle, asset) is not { } bytes) continue;
            var done = new TaskCompletionSource<DecodedPicture?>(TaskCreationOptions.RunContinuationsAsynchronously);
            bundle.Warm(asset, done.Task);
            pending.Add((bytes, bundle.Name + "/" + asset, done));
        }
        // One worker, in the order the templates name them (about the order the screen is built in): the
        // decoder's native buffers then come from one thread's heap rather than one heap per worker.
        _ = Task.Run(() =>
        {
            foreach (var (bytes, name, done) in pending) done.SetResult(Decode(textures, bytes, name));
        });
    }

    // Each sound is read here and decoded a little on a worker: that reads its length and compiles the decoder.
    private static void StartSounds(IReadOnlyDictionary<string, AssetBundle> bundles, IReadOnlyList<string> keys)
    {
        foreach (var key in keys)
        {
            if (Find(bundles, key) is not var (bundle, asset) || !bundle.IsSound(asset)) continue;
            if (BytesOf(bundle, asset) is not { } bytes) continue;
            var name = bundle.Name + "/" + asset;
            bundle.Warm(asset, Task.Run(() => DecodeSound(bytes, name)));
        }
    }

    // An asset whose bytes cannot be read is left to the main loop, which reports it when it is asked for.
    private static byte[]? BytesOf(AssetBundle bundle, string asset)
    {
        try
        {
            return bundle.LoadAsset<byte[]>(asset);
        }
        catch (Exception e) when (e is InvalidDataException or IOException)
        {
            return null;
        }
    }

    private static AudioClip? DecodeSound(byte[] bytes, string name)
    {
        try
        {
            var clip = AudioClip.FromBytes(bytes, name);
            using var decoder = clip.OpenDecoder();
            decoder.Read(stackalloc short[1024]);
            return clip;
        }
        catch (Exception)
        {
            return null;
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
            foreach (var named in StringsOf(bundle.LoadAsset<string>(asset) ?? ""))
            {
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
    /// <summary>The string values of a template, those long enough to be an asset key ("bundle/asset").</summary>
    private static List<string> StringsOf(string template)
    {
        var strings = new List<string>();
        var reader = new Utf8JsonReader(Encoding.UTF8.GetBytes(template),
            new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        while (reader.Read())
        {
            if (reader.TokenType == JsonTokenType.String && reader.ValueSpan.Length is >= 3 and <= MaxKeyBytes)
                strings.Add(reader.GetString()!);
        }
        return strings;
    }
}
