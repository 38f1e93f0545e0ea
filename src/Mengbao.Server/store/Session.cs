namespace Mengbao.Server.Store;

/// <summary>The account a token stands for, and whether the token came from a parent login.</summary>
public sealed record Session(Account Account, bool IsParent);
