using Mengbao.Client.Http;
using Mengbao.Client.Session;
using Mengbao.Client.UI;
using Mengbao.Client.UI.Modals;
using Mengbao.Client.UI.Widgets;
using Mengbao.Engine.Mathematics;
using Mengbao.Engine.Rendering;
using Mengbao.Engine.Runtime;
using Mengbao.Engine.UI;

namespace Mengbao.Client.Lobby;

/// <summary>
/// The compact head block: avatar, nickname and the player number, which a tap offers to copy. Its owner
/// fills the settings and calls <see cref="Set"/>; <see cref="Cleanup"/> before the block is reused or
/// hidden. Main thread only.
/// </summary>
public class PlayerInfoHeadController : Component
{
    public string ImageUrl = "";

    public string Nickname = "";

    /// <summary>The player number.</summary>
    public string Info = "";

    public Color FontColor = Color.White;

    public bool EnableIconBorder;

    public GameObject? Border;

    public Image? Icon;

    public Text? NicknameText;

    public Text? InfoLabelText;

    public Text? InfoText;

    private SelectedItemController? infoTap;

    // Counts the pictures asked for, so that only the last download to be started shows.
    private int iconRequest;

    protected override void Awake() => infoTap = InfoText?.GameObject.GetComponent<SelectedItemController>();

    public void Set()
    {
        Border?.SetActive(EnableIconBorder);
        if (InfoLabelText != null) InfoLabelText.Color = FontColor;
        if (NicknameText != null)
        {
            NicknameText.Color = FontColor;
            NicknameText.Value = Nickname ?? "";
        }
        if (InfoText != null)
        {
            InfoText.Color = FontColor;
            InfoText.Value = Info ?? "";
        }
        infoTap ??= InfoText?.GameObject.GetComponent<SelectedItemController>();
        if (infoTap != null) infoTap.OnClick = OnInfoTapped;

        var request = ++iconRequest;
        if (string.IsNullOrEmpty(ImageUrl))
        {
            SetIcon(LocalManager.Instance?.PlayerSprite);
            return;
        }
        _ = HttpHelper.GetSprite(ImageUrl, sprite =>
        {
            if (!GameObject.IsDestroyed && request == iconRequest) SetIcon(sprite);
        });
    }

    public void Cleanup()
    {
        if (infoTap != null) infoTap.OnClick = null;
        iconRequest++;
        UIManager.Instance?.CloseUI<CopyModal>();
    }

    private void OnInfoTapped(SelectedItemController item, bool enabled)
    {
        _ = item;
        _ = enabled;
        var modal = UIManager.Instance?.OpenUI<CopyModal>();
        if (modal == null || InfoText == null) return;
        // Shown over the whole screen with the text it copies: as a child of the text it would be drawn
        // beneath the panels that follow the text.
        modal.Show(InfoText.Value, CommonModal.ButtonStyle.Okay, CommonModal.CloseType.Auto, CommonModal.PositionType.Center, (button, _) =>
        {
            if (button == CommonModal.ButtonType.Okay && Host is { } host)
                host.Services.Clipboard.SetText(InfoText?.Value ?? "");
        }, CommonModal.InfoType.Success);
    }

    private void SetIcon(Sprite? sprite)
    {
        if (Icon != null && sprite != null) Icon.Sprite = sprite;
    }
}
