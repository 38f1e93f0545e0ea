using HallProto;
using Mengbao.Protocol.Http;
using Mengbao.Server.Content;
using Mengbao.Server.Room;
using Mengbao.Server.Store;

namespace Mengbao.Server.Hall;

/// <summary>
/// Match-making, which only test consoles ask for: <c>ReqMatchUser</c> names two pets, each plays
/// its biggest owned bank. Two waiting players meet at once; a player still alone after a while
/// meets a bot. Both get <c>ResMatchUser</c> with their questions and <c>ResJoinRoom</c>; the
/// battle runs with the default settings. <c>ReqCancelMatchUser</c> always gets its reply.
/// Safe to use from any thread.
/// </summary>
internal sealed class MatchRequests(ServerStore store, GameContent content, RoomHost rooms, BattleLauncher launcher, HallTimings timings, ServerRandom random, TimeProvider clock) : IDisposable
{
    private readonly Lock gate = new();
    private readonly Dictionary<int, Waiting> waiting = [];

    public async Task Match(HallSession session, Account player, ReqMatchUser? request)
    {
        if (session.IsParentView)
        {
            await session.Send(Error(ResponseCode.PARAMETER_ERROR, content.Texts.Battle.ParentCannotBattle));
            return;
        }
        if (rooms.GameOf(player.Id) is { Started: true })
        {
            await session.Send(Error(ResponseCode.HALL_ALREADY_MATCHING, content.Texts.Room.AlreadyPlaying));
            return;
        }
        var (entry, refusal) = launcher.CheckPets(player, request?.MengbaoIds ?? []);
        if (entry is null)
        {
            await session.Send(refusal!);
            return;
        }
        Waiting? partner;
        lock (gate)
        {
            if (waiting.ContainsKey(player.Id))
            {
                partner = null;
            }
            else
            {
                partner = waiting.Values.FirstOrDefault();
                if (partner is not null)
                {
                    Remove(partner.Entry.Player.Id);
                }
                else
                {
                    var alone = new Waiting(entry);
                    waiting[player.Id] = alone;
                    alone.Timer = clock.CreateTimer(_ => _ = MeetBot(alone), null, timings.BotMatchDelay, Timeout.InfiniteTimeSpan);
                    return;
                }
            }
        }
        if (partner is null)
        {
            await session.Send(Error(ResponseCode.HALL_ALREADY_MATCHING, content.Texts.Battle.AlreadyMatching));
            return;
        }
        await launcher.Launch(partner.Entry, entry, BattleSettings.Default);
    }

    public async Task Cancel(HallSession session, Account player)
    {
        Left(player);
        await session.Send(HallMessages.MatchCancelled(clock.GetUtcNow().ToUnixTimeMilliseconds()));
    }

    public void Left(Account player)
    {
        lock (gate)
        {
            Remove(player.Id);
        }
    }

    private async Task MeetBot(Waiting alone)
    {
        var bots = store.Accounts.Bots();
        if (bots.Count == 0)
        {
            // Without bots the player keeps waiting for a second player.
            return;
        }
        lock (gate)
        {
            if (!waiting.TryGetValue(alone.Entry.Player.Id, out var still) || still != alone)
            {
                return;
            }
            Remove(alone.Entry.Player.Id);
        }
        var bot = bots[random.Next(bots.Count)];
        await launcher.Launch(alone.Entry, launcher.BotEntry(bot, alone.Entry.Player), BattleSettings.Default);
    }

    private void Remove(int userId)
    {
        if (waiting.Remove(userId, out var gone))
        {
            gone.Timer?.Dispose();
        }
    }

    /// <summary>The hall stops: nobody waits any more, so no timer fires into a stopped server.</summary>
    public void Dispose()
    {
        lock (gate)
        {
            waiting.Keys.ToList().ForEach(Remove);
        }
    }

    private static ResMessage Error(ResponseCode code, string message) => HallMessages.Error((int)code, message);

    private sealed class Waiting(BattleEntry entry)
    {
        public BattleEntry Entry { get; } = entry;
        public ITimer? Timer { get; set; }
    }
}
