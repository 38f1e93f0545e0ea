namespace Mengbao.Server.Store;

/// <summary>How an account is identified: by device id (visitor) or by a service's open id.</summary>
public static class AccountKind
{
    public const string Visitor = "visitor";
    public const string WeChat = "wx";
    public const string Qq = "qq";
    public const string Apple = "apple";
    public const string Bot = "bot";
}
