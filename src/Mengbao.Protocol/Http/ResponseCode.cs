/*
 * Gives names to the numbers that replies carry in AbstractResponse.code. The values are explicit
 * because both ends exchange the numbers, so changing one breaks that match. General results come
 * first, then the 1000s for accounts and purchases, the 2000s for the hall and the 3000s for the
 * room. No member is 0, so an unset code does not read as success.
 */
using System.ComponentModel;

namespace Mengbao.Protocol.Http;

/// <summary>Result codes shared by the HTTP API and the socket servers' error replies.</summary>
public enum ResponseCode
{
    /// <summary>
    /// The Description text is metadata: ToString gives the member name, and the text needs
    /// reflection.
    /// </summary>
    [Description("success")]
    SUCCESS = 200,

    [Description("failed")]
    FAILED = 99,

    [Description("error")]
    ERROR = 500,

    [Description("参数错误")]
    PARAMETER_ERROR = 1000,

    [Description("Token不存在")]
    TOKEN_NOT_EXIST = 1001,

    [Description("Token不能为空")]
    TOKEN_IS_NULL = 1002,

    [Description("注册失败")]
    REGISTER_FAILED = 1003,

    [Description("登录失败")]
    LOGIN_FAILED = 1004,

    [Description("用户不存在")]
    USER_NOT_EXIST = 1005,

    [Description("用户已被封禁")]
    USER_IS_BANNED = 1006,

    [Description("防沉迷系统已开启")]
    ANTI_ADDICTION_TIME = 1007,

    [Description("用戶已经在别的设备登陆")]
    TOKEN_IN_OTHER_DEVICE = 1008,

    [Description("需要升级到新版本")]
    VERSION_NEED_UPGRADE = 1009,

    [Description("宝贝币不足")]
    USER_NOT_ENOUGH_MONEY = 1100,

    [Description("萌宝不存在")]
    MENGBAO_NOT_EXIST = 1101,

    [Description("萌宝是免费的，不需要购买")]
    MENGBAO_IS_FREE = 1102,

    [Description("用户已经拥有该萌宝，不需要购买")]
    USER_OWN_MENGBAO = 1103,

    [Description("用户还没有拥有该萌宝，不能够升级")]
    USER_NOT_OWN_MENGBAO = 1104,

    [Description("萌定已经在最高级，不能够升级")]
    USER_MENGBAO_MOST_LEVEL = 1105,

    [Description("需要升级到新版本")]
    USER_ENOUGH_MONEY_PROP = 1117,

    /// <summary>
    /// Follows 1117 here; the explicit value, not the position, sets the number.
    /// </summary>
    [Description("该微信没有绑定宝贝号，请在微信里搜索Vardelbrook公众号绑定")]
    PARENT_LOGIN_NOT_BIND = 1114,

    [Description("用户已经在匹配中")]
    HALL_ALREADY_MATCHING = 2000,

    [Description("至少需要捕获2个萌宝才可以出征")]
    HALL_LACK_OF_MENGBAO = 2001,

    [Description("每个萌宝在当前等级至少需要10道题目才可以出征")]
    HALL_LACK_OF_MENGBAO_QUESTION = 2002,

    [Description("房间过期")]
    ROOM_ROOM_EXPIRED = 3000,

    [Description("没有发送问题")]
    ROOM_QUESTION_SIZE0 = 3001,

    [Description("发送问题不存在")]
    ROOM_NOT_EXIST_QUESTION = 3002,

    [Description("没有发送答案")]
    ROOM_ANSWER_SIZE0 = 3003,

    /// <summary>
    /// The text says the double-send prop was used without two questions.
    /// </summary>
    [Description("使用双发道具，没有2个问题")]
    ROOM_QUESTION_PROP2_ERROR = 3004,

    [Description("道具剩余不足，道具将不起作用")]
    ROOM_NOT_ENOUGH_PROP = 3005,
}
