using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;

namespace Mengbao.Server.Room;

/// <summary>
/// Owns the live games, each driven by its own <see cref="GameRunner"/>. Games are found by room
/// id and by player id; a game leaves the host as soon as it is over. Safe to use from any thread.
/// </summary>
public sealed class RoomHost : IAsyncDisposable
{
    private readonly ConcurrentDictionary<string, GameRunner> rooms = new();
    private readonly IRoomOutbox outbox;
    private readonly TimeProvider clock;
    private readonly ILogger logger;

    public RoomHost(IRoomOutbox outbox, TimeProvider clock, ILogger logger)
    {
        this.outbox = outbox;
        this.clock = clock;
        this.logger = logger;
    }

    /// <summary>The number of live games.</summary>
    public int Count => rooms.Count;

    /// <summary>Starts running <paramref name="game"/>, whose room id must be new.</summary>
    public void Open(IRoomGame game)
    {
        var runner = new GameRunner(game, outbox, clock, logger);
        if (!rooms.TryAdd(game.RoomId, runner))
        {
            throw new InvalidOperationException($"Room {game.RoomId} is open already.");
        }
        runner.Start(() =>
        {
            rooms.TryRemove(new KeyValuePair<string, GameRunner>(game.RoomId, runner));
            outbox.RoomEnded(game.RoomId);
        });
    }

    /// <summary>The players of a live room, or null when there is no such room.</summary>
    public IReadOnlyCollection<int>? PlayersOf(string roomId) =>
        rooms.TryGetValue(roomId, out var runner) ? runner.Game.Players : null;

    /// <summary>
    /// The live game <paramref name="userId"/> plays in, or null. Read only what a game says may be
    /// read from any thread (its room id, players, <see cref="IRoomGame.Started"/>, fixed settings).
    /// </summary>
    public IRoomGame? GameOf(int userId) =>
        rooms.Values.Select(r => r.Game).FirstOrDefault(g => g.Players.Contains(userId) && !g.IsOver);

    /// <summary>Queues <paramref name="command"/> for the room's game; false when the room is gone.</summary>
    public bool Post(string roomId, RoomCommand command) =>
        rooms.TryGetValue(roomId, out var runner) && runner.Post(command);

    /// <summary>
    /// Runs <paramref name="command"/> on the room's game and completes once its messages are sent;
    /// false when the room is gone or ended first. A connection that waits for each of its requests
    /// this way can never queue more than one.
    /// </summary>
    public Task<bool> Run(string roomId, RoomCommand command) =>
        rooms.TryGetValue(roomId, out var runner) ? runner.Run(command) : Task.FromResult(false);

    /// <summary>Every player leaves every game (so results are kept), then the games stop.</summary>
    public async ValueTask DisposeAsync()
    {
        var runners = rooms.Values.ToList();
        foreach (var runner in runners)
        {
            runner.Post((game, now) => game.Players.SelectMany(player => game.Leave(player, now)).ToList());
            runner.Complete();
        }
        await Task.WhenAll(runners.Select(r => r.Completion));
    }
}
