using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;

namespace Mengbao.Server.Responder;

/// <summary>
/// Owns the live races, each driven by its own <see cref="RaceRunner"/>, found by race id and by
/// player id; a race leaves the host as soon as it is over. Safe to use from any thread.
/// </summary>
public sealed class ResponderHost(ResponderSeats seats, TimeProvider clock, ILogger logger) : IAsyncDisposable
{
    private readonly ConcurrentDictionary<string, RaceRunner> races = new();

    public int Count => races.Count;

    /// <summary>Starts running <paramref name="game"/>, whose race id must be new.</summary>
    public void Open(ResponderGame game)
    {
        var runner = new RaceRunner(game, seats, clock, logger);
        if (!races.TryAdd(game.RaceId, runner))
        {
            throw new InvalidOperationException($"Race {game.RaceId} is open already.");
        }
        runner.Start(() =>
        {
            races.TryRemove(new KeyValuePair<string, RaceRunner>(game.RaceId, runner));
            seats.RaceEnded(game.RaceId);
        });
    }

    /// <summary>The players of a live race, or null when there is no such race.</summary>
    public IReadOnlyCollection<int>? PlayersOf(string raceId) =>
        races.TryGetValue(raceId, out var runner) ? runner.Game.Players : null;

    /// <summary>True while <paramref name="userId"/> plays in a live race.</summary>
    public bool IsRacing(int userId) => races.Values.Any(r => r.Game.Players.Contains(userId) && !r.Game.IsOver);

    /// <summary>Runs <paramref name="command"/> on the race and completes once its messages are sent; false when the race is gone.</summary>
    public Task<bool> Run(string raceId, Func<ResponderGame, DateTimeOffset, IReadOnlyList<ResponderReply>> command) =>
        races.TryGetValue(raceId, out var runner) ? runner.Run(command) : Task.FromResult(false);

    public async ValueTask DisposeAsync()
    {
        var runners = races.Values.ToList();
        foreach (var runner in runners)
        {
            runner.Stop();
        }
        await Task.WhenAll(runners.Select(r => r.Completion));
    }
}
