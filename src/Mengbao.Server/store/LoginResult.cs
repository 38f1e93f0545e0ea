namespace Mengbao.Server.Store;

/// <summary>A successful login: the account, its new token and whether the account was just made.</summary>
public sealed record LoginResult(Account Account, string Token, bool IsParent, bool Created);
