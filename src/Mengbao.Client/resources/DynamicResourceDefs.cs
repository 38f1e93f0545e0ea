/*
 * Maps the ids, enum values, view names and control tags used by the game to asset keys, so
 * calling code can pick a picture, sound or template without spelling out its key. The values come
 * from BundleDefs through the static using, and nothing is loaded here: a key becomes an asset
 * only when it goes through ResourceManager.LoadAsset, which splits it at the last slash
 * ("image/border/Board" gives bundle "image/border" and asset "Board") and returns null while that
 * bundle is not loaded. The lists are addressed by position, so inserting, removing or reordering
 * an entry changes what existing ids show. The dictionaries are addressed by key, so their entry
 * order carries no meaning.
 */
using Mengbao.Protocol.Http;
using static Mengbao.Client.Resources.BundleDefs;

namespace Mengbao.Client.Resources;

/// <summary>
/// Asset keys grouped into tables indexed by game identifiers. In the lists the position is the game's
/// id minus 1 unless a table says otherwise. Immutable; safe from any thread.
/// </summary>
public static class DynamicResourceDefs
{
    /// <summary>Pets facing right, drawn on the left side; index = pet id − 1 (<see cref="BabyType"/>).</summary>
    public static readonly IReadOnlyList<string> BabyAssetLeftList =
    [
        ASSET_IMAGE_ACTORS_DUCK_RIGHT, ASSET_IMAGE_ACTORS_SEA_RIGHT, ASSET_IMAGE_ACTORS_PARROT_RIGHT,
        ASSET_IMAGE_ACTORS_BALL_RIGHT, ASSET_IMAGE_ACTORS_EAGLE_RIGHT, ASSET_IMAGE_ACTORS_TURTLE_RIGHT,
    ];

    /// <summary>Pets facing left, drawn on the right side; index = pet id − 1.</summary>
    public static readonly IReadOnlyList<string> BabyAssetRightList =
    [
        ASSET_IMAGE_ACTORS_DUCK_LEFT, ASSET_IMAGE_ACTORS_SEA_LEFT, ASSET_IMAGE_ACTORS_PARROT_LEFT,
        ASSET_IMAGE_ACTORS_BALL_LEFT, ASSET_IMAGE_ACTORS_EAGLE_LEFT, ASSET_IMAGE_ACTORS_TURTLE_LEFT,
    ];

    /// <summary>Name plates of the pets; index = pet id − 1.</summary>
    public static readonly IReadOnlyList<string> ActorBabyTitleList =
    [
        ASSET_IMAGE_ACTORS_DUCK_TITLE_2, ASSET_IMAGE_ACTORS_SEA_TITLE_2, ASSET_IMAGE_ACTORS_PARROT_TITLE_2,
        ASSET_IMAGE_ACTORS_BALL_TITLE_2, ASSET_IMAGE_ACTORS_EAGLE_TITLE_2, ASSET_IMAGE_ACTORS_TURTLE_TITLE_2,
    ];

    /// <summary>Prop pictures; index = prop id − 1.</summary>
    public static readonly IReadOnlyList<string> PropItemAssetList =
    [
        ASSET_IMAGE_DECORATION_ITEM_TIME2, ASSET_IMAGE_DECORATION_ITEM_DELETE, ASSET_IMAGE_DECORATION_ITEM_ADD,
        ASSET_IMAGE_DECORATION_ITEM_REDUCE, ASSET_IMAGE_DECORATION_ITEM_POWER, ASSET_IMAGE_DECORATION_ITEM_SKIP,
        ASSET_IMAGE_DECORATION_ITEM_DOUBLE, ASSET_IMAGE_DECORATION_ITEM_TIME,
    ];

    /// <summary>The four character pictures that spell each prop's caption; index = prop id − 1.</summary>
    public static readonly IReadOnlyList<IReadOnlyList<string>> PropMessageList =
    [
        [ASSET_IMAGE_TEXTIMAGE_SHUANG, ASSET_IMAGE_TEXTIMAGE_BEI, ASSET_IMAGE_TEXTIMAGE_DE, ASSET_IMAGE_TEXTIMAGE_FEN],
        [ASSET_IMAGE_TEXTIMAGE_SHAN, ASSET_IMAGE_TEXTIMAGE_CHU, ASSET_IMAGE_TEXTIMAGE_CUO, ASSET_IMAGE_TEXTIMAGE_WU],
        [ASSET_IMAGE_TEXTIMAGE_ZENG, ASSET_IMAGE_TEXTIMAGE_JIA, ASSET_IMAGE_TEXTIMAGE_1, ASSET_IMAGE_TEXTIMAGE_0],
        [ASSET_IMAGE_TEXTIMAGE_JIAN, ASSET_IMAGE_TEXTIMAGE_SHAO, ASSET_IMAGE_TEXTIMAGE_1, ASSET_IMAGE_TEXTIMAGE_0],
        [ASSET_IMAGE_TEXTIMAGE_WEI, ASSET_IMAGE_TEXTIMAGE_LI, ASSET_IMAGE_TEXTIMAGE_JIA, ASSET_IMAGE_TEXTIMAGE_QIANG],
        [ASSET_IMAGE_TEXTIMAGE_TI, ASSET_IMAGE_TEXTIMAGE_MU, ASSET_IMAGE_TEXTIMAGE_MIAN, ASSET_IMAGE_TEXTIMAGE_DA],
        [ASSET_IMAGE_TEXTIMAGE_TI, ASSET_IMAGE_TEXTIMAGE_MU, ASSET_IMAGE_TEXTIMAGE_SHUANG, ASSET_IMAGE_TEXTIMAGE_FA],
        [ASSET_IMAGE_TEXTIMAGE_SHI, ASSET_IMAGE_TEXTIMAGE_WEN, ASSET_IMAGE_TEXTIMAGE_JIAN, ASSET_IMAGE_TEXTIMAGE_BAN],
    ];

    /// <summary>
    /// The three keys sit at positions 0 (COURSE), 1 (PLAYER_TEXT_BATTLE) and 2 (PLAYER_TEXT_WIN).
    /// By the class's id minus 1 rule, id 1 picks the first and id 3 the last; id 0 or 4 falls
    /// outside the list and the indexer throws. Only the order ties a caption to its number, so a
    /// new caption belongs at the end, where it leaves the existing positions alone.
    /// </summary>
    public static readonly IReadOnlyList<string> PlayerTextAssetList =
    [
        ASSET_IMAGE_TEXTIMAGE_COURSE, ASSET_IMAGE_TEXTIMAGE_PLAYER_TEXT_BATTLE, ASSET_IMAGE_TEXTIMAGE_PLAYER_TEXT_WIN,
    ];

    /// <summary>Coin package pictures; index = coin package id − 1.</summary>
    public static readonly IReadOnlyList<string> BuyBabyCoinAssetList =
    [
        ASSET_IMAGE_DECORATION_BABYCOIN_1, ASSET_IMAGE_DECORATION_BABYCOIN_2, ASSET_IMAGE_DECORATION_BABYCOIN_3,
        ASSET_IMAGE_DECORATION_BABYCOIN_4, ASSET_IMAGE_DECORATION_BABYCOIN_5, ASSET_IMAGE_DECORATION_BABYCOIN_6,
    ];

    /// <summary>Option letters; index 0 = option A … 3 = option D.</summary>
    public static readonly IReadOnlyList<string> QuestionOptionAssetList =
    [
        ASSET_IMAGE_DECORATION_QUESTION_OPTION_A, ASSET_IMAGE_DECORATION_QUESTION_OPTION_B,
        ASSET_IMAGE_DECORATION_QUESTION_OPTION_C, ASSET_IMAGE_DECORATION_QUESTION_OPTION_D,
    ];

    /// <summary>
    /// The five entries follow the alphabetical order of their constant names (G, GOLD, GOLD2,
    /// GRAY, Y), so a higher position does not mean a better star: GRAY at 3 comes after both gold
    /// ones. Code that indexes this list depends on that order. Adding a key in its alphabetical
    /// place, for example between GOLD2 and GRAY, would move GRAY from 3 to 4 and Y from 4 to 5;
    /// adding it at the end moves nothing.
    /// </summary>
    public static readonly IReadOnlyList<string> StarAssetList =
    [
        ASSET_IMAGE_DECORATION_STAR_G, ASSET_IMAGE_DECORATION_STAR_GOLD, ASSET_IMAGE_DECORATION_STAR_GOLD2,
        ASSET_IMAGE_DECORATION_STAR_GRAY, ASSET_IMAGE_DECORATION_STAR_Y,
    ];

    /// <summary>Background music by view class name; views without an entry keep the music that plays.</summary>
    public static readonly IReadOnlyDictionary<string, string> ViewSoundDict = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["LoginViewUI"] = ASSET_SOUND_BG_LOGINBGM,
        ["MainViewUI"] = ASSET_SOUND_BG_MAINBGM,
        ["MainShopViewUI"] = ASSET_SOUND_BG_STOREBGM,
        ["MainHomeLandViewUI"] = ASSET_SOUND_BG_HOMELAND,
        ["MainCaptureViewUI"] = ASSET_SOUND_BG_BATTLEBGM,
        ["MainRoomViewUI"] = ASSET_SOUND_BG_BATTLEBGM,
        ["MainChooseBabyViewUI"] = ASSET_SOUND_BG_BATTLEBGM,
    };

    /// <summary>
    /// Looked up by the enum value itself, with no minus 1 step, so the numbers behind FriendStatus
    /// may change or have gaps without disturbing the pictures. The indexer throws
    /// KeyNotFoundException for a status without an entry, such as a number cast to FriendStatus
    /// that matches none of these three; TryGetValue lets the caller handle that case. The compiler
    /// does not check coverage, so a status added to the enum needs its entry here too. Repeating a
    /// status in this initializer would not fail: the later line replaces the earlier one.
    /// </summary>
    public static readonly IReadOnlyDictionary<FriendStatus, string> FriendStatusDict = new Dictionary<FriendStatus, string>
    {
        [FriendStatus.Offline] = ASSET_IMAGE_BUTTON_FRIEND_STATUS_OFFLINE,
        [FriendStatus.Online] = ASSET_IMAGE_BUTTON_FRIEND_STATUS_ONLINE,
        [FriendStatus.InGame] = ASSET_IMAGE_BUTTON_FRIEND_STATUS_INGAME,
    };

    /// <summary>Effect sounds by control tag (the confirm tag is spelled "Comfirm").</summary>
    public static readonly IReadOnlyDictionary<string, string> TagFxSoundDict = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["Comfirm"] = ASSET_SOUND_SMALL_CONFIRM,
        ["Cancel"] = ASSET_SOUND_SMALL_CANCEL,
        ["Tap"] = ASSET_SOUND_SMALL_TAP,
        ["AnswerWin"] = ASSET_SOUND_MEDIEM_ANSWERWIN,
        ["AnswerLose"] = ASSET_SOUND_MEDIEM_ANSWERLOSE,
        ["Buy"] = ASSET_SOUND_MEDIEM_BUY,
        ["Upgrade"] = ASSET_SOUND_MEDIEM_UPGRADE,
    };

    /// <summary>The component template of each pooled item kind.</summary>
    public static readonly IReadOnlyDictionary<PoolType, string> PoolResourceDict = new Dictionary<PoolType, string>
    {
        [PoolType.PropFlash] = ASSET_PREFAB_PRE_UI_COMPONENT_FLASH,
        [PoolType.PropBattle] = ASSET_PREFAB_PRE_UI_COMPONENT_ADDONITEMBATTLE,
        [PoolType.QuestionOption] = ASSET_PREFAB_PRE_UI_COMPONENT_QUESTIONOPTION,
        [PoolType.Question] = ASSET_PREFAB_PRE_UI_COMPONENT_QUESTION,
        [PoolType.QuestionItem] = ASSET_PREFAB_PRE_UI_COMPONENT_QUESTIONITEM,
        [PoolType.QuestionItemContainer] = ASSET_PREFAB_PRE_UI_COMPONENT_QUESTIONITEMCONTAINER,
        [PoolType.MessageItem] = ASSET_PREFAB_PRE_UI_COMPONENT_MESSAGEITEM,
        [PoolType.AddonShopItem2] = ASSET_PREFAB_PRE_UI_COMPONENT_ADDONITEMSHOP2,
        [PoolType.GradeLabelItem] = ASSET_PREFAB_PRE_UI_COMPONENT_TOGGLEBUTTON,
        [PoolType.AddonItemRawImage] = ASSET_PREFAB_PRE_UI_COMPONENT_ADDONITEMROWIMAGE,
        [PoolType.ActorBaby] = ASSET_PREFAB_PRE_UI_COMPONENT_ACTORBABY,
        [PoolType.CaptureGradeItem] = ASSET_PREFAB_PRE_UI_COMPONENT_CAPTUREGRADEITEM,
        [PoolType.RoomItem] = ASSET_PREFAB_PRE_UI_COMPONENT_ROOMITEM,
        [PoolType.BattleGradeItem] = ASSET_PREFAB_PRE_UI_COMPONENT_BATTLEGRADEITEM,
        [PoolType.RoomItem2] = ASSET_PREFAB_PRE_UI_COMPONENT_ROOMITEM2,
        [PoolType.FriendOnlineItem] = ASSET_PREFAB_PRE_UI_COMPONENT_FRIENDONLINEITEM,
        [PoolType.TopAwardItem] = ASSET_PREFAB_PRE_UI_COMPONENT_TOPAWARDITEM,
        [PoolType.MyAwardItem] = ASSET_PREFAB_PRE_UI_COMPONENT_MYAWARDITEM,
    };
}
