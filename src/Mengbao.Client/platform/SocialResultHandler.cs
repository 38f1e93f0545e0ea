namespace Mengbao.Client.Platform;

/// <summary>
/// The answer to an SDK request: its request number, how it ended, the platform, and the platform's
/// result table (for a failure "msg" and "stack"). Called on the main loop.
/// </summary>
public delegate void SocialResultHandler(int reqId, SocialResponseState state, SocialPlatform platform, IReadOnlyDictionary<string, object?>? result);
