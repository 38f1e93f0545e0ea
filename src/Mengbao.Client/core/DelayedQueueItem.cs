namespace Mengbao.Client.Core;

/// <summary>An action of the <see cref="Loom"/>'s delayed queue, due at <see cref="Time"/> on the game clock.</summary>
/// <param name="Time">Game-clock seconds at which the action becomes due.</param>
/// <param name="Action">What to run.</param>
/// <param name="Name">Identity for postponing and cancelling; empty for none.</param>
public readonly record struct DelayedQueueItem(float Time, Action Action, string Name);
