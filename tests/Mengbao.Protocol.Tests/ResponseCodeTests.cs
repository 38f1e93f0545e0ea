/*
 * Guards the ResponseCode enum against any change in value, name, description or order. The test
 * reads the enum by reflection, turns each field into a tuple and compares the whole sequence with
 * the table Expected. A code that is added, removed or moved in the enum needs the same change in
 * that table.
 */
using System.ComponentModel;
using System.Reflection;
using Mengbao.Protocol.Http;

namespace Mengbao.Protocol.Tests;

/// <summary>
/// The order is not numeric: 99 comes after 200, and 1117 before 1114. Sorting either side would
/// break the comparison.
/// </summary>
public class ResponseCodeTests
{
    // The result codes as the servers send them, in declaration order, with their descriptions byte for byte
    // (full-width punctuation, the traditional 戶 of 1008, "萌定" of 1105 and the 1117 text that repeats 1009's).
    private static readonly (int Value, string Name, string Description)[] Expected =
    [
        (200, "SUCCESS", "success"),
        (99, "FAILED", "failed"),
        (500, "ERROR", "error"),
        (1000, "PARAMETER_ERROR", "参数错误"),
        (1001, "TOKEN_NOT_EXIST", "Token不存在"),
        (1002, "TOKEN_IS_NULL", "Token不能为空"),
        (1003, "REGISTER_FAILED", "注册失败"),
        (1004, "LOGIN_FAILED", "登录失败"),
        (1005, "USER_NOT_EXIST", "用户不存在"),
        (1006, "USER_IS_BANNED", "用户已被封禁"),
        (1007, "ANTI_ADDICTION_TIME", "防沉迷系统已开启"),
        (1008, "TOKEN_IN_OTHER_DEVICE", "用戶已经在别的设备登陆"),
        (1009, "VERSION_NEED_UPGRADE", "需要升级到新版本"),
        (1100, "USER_NOT_ENOUGH_MONEY", "宝贝币不足"),
        (1101, "MENGBAO_NOT_EXIST", "萌宝不存在"),
        (1102, "MENGBAO_IS_FREE", "萌宝是免费的，不需要购买"),
        (1103, "USER_OWN_MENGBAO", "用户已经拥有该萌宝，不需要购买"),
        (1104, "USER_NOT_OWN_MENGBAO", "用户还没有拥有该萌宝，不能够升级"),
        (1105, "USER_MENGBAO_MOST_LEVEL", "萌定已经在最高级，不能够升级"),
        (1117, "USER_ENOUGH_MONEY_PROP", "需要升级到新版本"),
        (1114, "PARENT_LOGIN_NOT_BIND", "该微信没有绑定宝贝号，请在微信里搜索Vardelbrook公众号绑定"),
        (2000, "HALL_ALREADY_MATCHING", "用户已经在匹配中"),
        (2001, "HALL_LACK_OF_MENGBAO", "至少需要捕获2个萌宝才可以出征"),
        (2002, "HALL_LACK_OF_MENGBAO_QUESTION", "每个萌宝在当前等级至少需要10道题目才可以出征"),
        (3000, "ROOM_ROOM_EXPIRED", "房间过期"),
        (3001, "ROOM_QUESTION_SIZE0", "没有发送问题"),
        (3002, "ROOM_NOT_EXIST_QUESTION", "发送问题不存在"),
        (3003, "ROOM_ANSWER_SIZE0", "没有发送答案"),
        (3004, "ROOM_QUESTION_PROP2_ERROR", "使用双发道具，没有2个问题"),
        (3005, "ROOM_NOT_ENOUGH_PROP", "道具剩余不足，道具将不起作用"),
    ];

    /// <summary>
    /// Asking for public static fields yields just the named members, as the enum's own storage
    /// field is an instance field. A member without a description gives null there, which matches
    /// no row of the table.
    /// </summary>
    [Fact]
    public void Every_code_has_its_value_name_and_description_in_order()
    {
        // Reflection lists enum fields in declaration order (metadata order), which GetValues would sort by value.
        var actual = typeof(ResponseCode).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Select(f => ((int)f.GetValue(null)!, f.Name, f.GetCustomAttribute<DescriptionAttribute>()?.Description))
            .ToArray();

        // The rows are turned into tuples of the same type as the reflected ones, with a nullable
        // description, so that they can be compared by value. Length and position count as well.
        Assert.Equal(Expected.Select(e => ((int, string, string?))(e.Value, e.Name, e.Description)), actual);
    }
}
