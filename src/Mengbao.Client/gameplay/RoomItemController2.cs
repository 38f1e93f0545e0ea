using System.Globalization;
using Mengbao.Client.Http;
using Mengbao.Client.Lobby;
using Mengbao.Client.Resources;
using Mengbao.Engine.Rendering;
using Mengbao.Engine.Runtime;
using Mengbao.Engine.UI;

namespace Mengbao.Client.Gameplay;

/// <summary>
/// The card of one responder room in the lobby: its pet, caption and answer time, and the waiting
/// player's head, nickname, level and stars when someone waits in it. The lobby sets <see cref="Data"/>
/// and calls <see cref="Setup"/>. Main thread only.
/// </summary>
public class RoomItemController2 : Component
{
    public HallProto.ResponderInfo? Data;

    public Image? Avatar;

    public Text? Nickname;

    public Text? Level;

    public DynamicImageGeneratorUser? StarGenerator;

    public Image? Actor;

    public Text? DisplayText;

    public Text? AnswerSeconds;

    public GameObject? User;

    public void Setup()
    {
        var data = Data;
        if (data == null) return;
        var pets = DynamicResourceDefs.BabyAssetLeftList;
        if (Actor != null)
        {
            var index = data.MengbaoId - 1;
            Actor.Sprite = index >= 0 && index < pets.Count ? ResourceManager.Instance?.LoadAsset<Sprite>(pets[index]) : null;
            Actor.SetNativeSize();
        }
        if (DisplayText != null) DisplayText.Value = data.Display ?? "";
        if (AnswerSeconds != null) AnswerSeconds.Value = data.AnswerSeconds.ToString(CultureInfo.InvariantCulture) + "秒";
        var waiting = data.ShouldSerializeUserId();
        User?.SetActive(waiting);
        if (!waiting) return;
        if (Avatar != null)
        {
            Avatar.Sprite = null;
            if (!string.IsNullOrEmpty(data.Avatar))
                _ = HttpHelper.GetSprite(data.Avatar, sprite =>
                {
                    if (!GameObject.IsDestroyed && Data == data) Avatar.Sprite = sprite;
                });
        }
        if (Nickname != null) Nickname.Value = data.Nickname ?? "";
        if (Level != null) Level.Value = data.Rank.ToString(CultureInfo.InvariantCulture);
        if (StarGenerator != null)
        {
            StarGenerator.ImageAssetList = [.. Enumerable.Repeat(PlayerBattleInfoController.GreenStar, Math.Clamp(data.RankCount, 0, PlayerPanelRows.MaxStars))];
            StarGenerator.Setup();
        }
    }

    public void Cleanup() => StarGenerator?.Cleanup();
}
