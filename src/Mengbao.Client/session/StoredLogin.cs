namespace Mengbao.Client.Session;

/// <summary>What the token file holds: the access token ("" for none) and the parent and sound flags.</summary>
public readonly record struct StoredLogin(string Token, bool Parent, bool Audio);
