using Mengbao.Client.Platform;
using Mengbao.Engine.Runtime;
using Mengbao.Engine.UI;

namespace Mengbao.Client.UI.Modals;

/// <summary>
/// Plays the video whose address is argument 0; opened with <c>OpenUI</c> alone. Where no player is
/// available (or the address cannot be played) it shows a friendly card with a button that opens the
/// video in the browser; the address itself is not shown to the child. Closing stops the player.
/// </summary>
[Bind]
public class VideoModal : CommonModal
{
    public IVideoPlayer? Player;

    /// <summary>Shown while the player plays in its own window.</summary>
    public GameObject? PlayingPanel;

    /// <summary>Shown when the video cannot be played here: a card with <see cref="OpenButton"/>.</summary>
    public GameObject? AddressPanel;

    public Button? OpenButton;

    public string Url { get; private set; } = "";

    public override void OnShowView(object?[] args)
    {
        base.OnShowView(args);
        Url = args.Length > 0 && args[0] is string url ? url : "";
        var playing = false;
        if (Player != null)
        {
            Player.PlayOnClick = false;
            Player.FullScreenOnDoubleClick = false;
            Player.Url = Url;
            playing = Player.IsAvailable && Player.Play();
        }
        PlayingPanel?.SetActive(playing);
        AddressPanel?.SetActive(!playing);
    }

    public override void OnClickMainMenu(GameObject target)
    {
        base.OnClickMainMenu(target);
        if (OpenButton != null && target == OpenButton.GameObject && Host is { } host)
            host.Services.Urls.OpenUrl(Url);
    }

    public override void OnCloseView()
    {
        base.OnCloseView();
        Player?.Stop();
    }
}
