/*
 * Holds the message strings that handlers and validation rules send to the client, most visibly as
 * the text of an ApiException beside its ResponseCode. The strings are constants without
 * placeholders, so a limit named in one is typed out by hand and has to be kept equal to the
 * constant that enforces it.
 */
namespace Mengbao.Server.Http;

/// <summary>Texts the API sends with its replies; children read the failure texts.</summary>
internal static class ApiTexts
{
    public const string Success = "success";
    public const string DeviceIdMissing = "没有找到设备号，请重新打开游戏";
    public const string OpenIdMissing = "登录信息不完整，请重新登录";
    public const string UnknownLoginType = "不支持这种登录方式";
    public const string ParentNotBound = "该微信没有绑定宝贝号，请在微信里搜索Vardelbrook公众号绑定";
    public const string NotEnoughCoins = "宝贝币不足，点击确定请爸爸妈妈帮忙分享，领取更多宝贝币吧";
    public const string PetMissing = "萌宝不存在";
    public const string PetFree = "萌宝是免费的，不需要购买";
    public const string PetOwned = "你已经拥有这只萌宝啦";
    public const string PetNotOwned = "你还没有这只萌宝，先去捕获它吧";
    public const string PetMaxLevel = "萌宝已经是最高级啦";
    public const string PetBought = "购买成功，快去看看新朋友吧！";
    public const string PetUpgraded = "升级成功，萌宝变得更厉害啦！";
    public const string PropMissing = "没有这个道具";
    /// <summary>
    /// States the range in words, so it must change together with whatever range the purchase check
    /// accepts.
    /// </summary>
    public const string PropCount = "购买数量需要在1到999之间";
    public const string CourseMissing = "没有这个题库";
    public const string CourseOwned = "你已经拥有这个题库啦";
    public const string CourseBought = "购买成功，快去答题吧！";
    public const string GradeInvalid = "请选择一年级到九年级";
    public const string GradeSaved = "年级设置成功";
    public const string NicknameEmpty = "昵称不能为空";
    /// <summary>
    /// The 12 repeats NicknameRules.MaxLength; change both together.
    /// </summary>
    public const string NicknameTooLong = "昵称最多12个字";
    public const string NicknameInvalid = "昵称里有不能使用的字符";
    public const string NicknameSaved = "昵称修改成功";
    public const string AvatarMissing = "请先选择一张头像图片";
    public const string AvatarUnreadable = "头像图片无法识别，请换一张试试";
    /// <summary>
    /// The 2MB repeats AvatarImage.MaxBytes, 2 * 1024 * 1024 bytes.
    /// </summary>
    public const string AvatarTooLarge = "头像图片太大了，请选择小于2MB的图片";
    /// <summary>
    /// The 1024 repeats AvatarImage.MaxSide, which bounds width and height separately.
    /// </summary>
    public const string AvatarTooManyPixels = "头像图片太大了，请选择不超过1024×1024像素的图片";
    public const string AvatarType = "头像只支持PNG或JPG图片";
    public const string AvatarSaved = "头像上传成功";
    public const string SocialLoginUnavailable = "这个服务器暂不支持这种登录方式，请用游客登录";
    public const string LoggedOut = "已退出登录";
}
