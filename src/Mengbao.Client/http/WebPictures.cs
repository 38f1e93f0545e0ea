using Mengbao.Engine.Rendering;

namespace Mengbao.Client.Http;

/// <summary>
/// The pictures downloaded from the web for one engine host, by address: while a picture is still
/// shown (or held) somewhere, another ask for its address gets the same sprite, and asks that come
/// while it downloads wait for that one download. Only pictures that arrived are kept, and only weakly,
/// so a failed download is tried again at the next ask and a picture nobody shows can go. Locked: a
/// download started off the main loop ends on a pool thread.
/// </summary>
internal sealed class WebPictures
{
    // Dead entries are swept when this many are kept; a lobby shows a few dozen heads at most.
    private const int SweepAt = 64;

    private readonly Lock gate = new();
    private readonly Dictionary<string, WeakReference<Sprite>> kept = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Task<Sprite?>> running = new(StringComparer.Ordinal);

    /// <summary>
    /// The picture at <paramref name="url"/>: the one kept (unless <paramref name="reload"/>), the running
    /// download of it, or a new <paramref name="download"/>; null when that download fails.
    /// </summary>
    public Task<Sprite?> Get(string url, bool reload, Func<string, Task<Sprite?>> download)
    {
        lock (gate)
        {
            if (!reload && kept.TryGetValue(url, out var weak) && weak.TryGetTarget(out var sprite)) return Task.FromResult<Sprite?>(sprite);
            if (running.TryGetValue(url, out var task)) return task;
            // Started under the lock, so its end (which takes the lock) comes after it is listed; a download
            // that ended before its first wait has already left nothing behind.
            task = Fetch(url, download);
            if (!task.IsCompleted) running[url] = task;
            return task;
        }
    }

    private async Task<Sprite?> Fetch(string url, Func<string, Task<Sprite?>> download)
    {
        Sprite? sprite = null;
        try
        {
            sprite = await download(url);
        }
        finally
        {
            lock (gate)
            {
                running.Remove(url);
                if (sprite != null) Keep(url, sprite);
            }
        }
        return sprite;
    }

    private void Keep(string url, Sprite sprite)
    {
        if (kept.Count >= SweepAt)
        {
            foreach (var (address, weak) in kept)
                if (!weak.TryGetTarget(out _)) kept.Remove(address);
        }
        kept[url] = new WeakReference<Sprite>(sprite);
    }
}
