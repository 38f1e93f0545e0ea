using Mengbao.Client.Core;
using Mengbao.Client.Http;
using Mengbao.Client.Resources;

namespace Mengbao.Desktop.Hosting;

/// <summary>
/// What scripts ask of the client: how often a bus event has been raised since the script began
/// (for wait-event) and whether a download is still on its way (for wait-idle). HTTP requests and
/// socket connects run synchronously inside a frame, so only bundle and picture downloads can be in
/// flight between frames. Main thread only.
/// </summary>
public sealed class ClientAutomation
{
    private readonly Dictionary<EventDef, int> counts = [];

    private ClientAutomation() { }

    /// <summary>Starts counting the events sent on the bus from now on.</summary>
    public static ClientAutomation Attach()
    {
        var automation = new ClientAutomation();
        EventManager.Instance.Observer = automation.Count;
        return automation;
    }

    /// <summary>Times the event named <paramref name="name"/> was sent; null for a name the bus does not know.</summary>
    public int? EventCount(string name) =>
        Enum.TryParse<EventDef>(name, ignoreCase: false, out var e) && Enum.IsDefined(e) && !int.TryParse(name, out _)
            ? counts.GetValueOrDefault(e)
            : null;

    public static bool IsNetworkIdle() =>
        HttpHelper.DownloadsInFlight == 0 && ResourceManager.Instance is not { IsLoading: true };

    private void Count(EventDef e) => counts[e] = counts.GetValueOrDefault(e) + 1;
}
