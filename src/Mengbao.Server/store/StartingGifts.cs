namespace Mengbao.Server.Store;

/// <summary>What a new player's account starts with, besides the starter pets.</summary>
public sealed record StartingGifts(int Coins = 1000, int Beans = 100);
