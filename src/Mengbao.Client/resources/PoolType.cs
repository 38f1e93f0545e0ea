namespace Mengbao.Client.Resources;

/// <summary>
/// The kinds of pooled list items; <see cref="DynamicResourceDefs.PoolResourceDict"/> gives each one's
/// component template.
/// </summary>
public enum PoolType
{
    PropFlash = 0,
    PropBattle = 1,
    QuestionOption = 2,
    Question = 3,
    QuestionItem = 4,
    QuestionItemContainer = 5,
    MessageItem = 6,
    AddonShopItem2 = 7,
    GradeLabelItem = 8,
    AddonItemRawImage = 9,
    ActorBaby = 10,
    CaptureGradeItem = 11,
    RoomItem = 12,
    BattleGradeItem = 13,
    RoomItem2 = 14,
    FriendOnlineItem = 15,
    TopAwardItem = 16,
    MyAwardItem = 17,
}
