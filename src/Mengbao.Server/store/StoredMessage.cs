namespace Mengbao.Server.Store;

/// <summary>A message in a player's message box.</summary>
public sealed record StoredMessage(long Id, DateTimeOffset SentAt, string Text, bool Read);
