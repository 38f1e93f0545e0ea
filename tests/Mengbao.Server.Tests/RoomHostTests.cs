/*
 * Checks that RoomHost runs commands and timed ticks for its games, and that a game which throws
 * loses only its own room. The test opens two EchoGame rooms on one host, drives them through Run,
 * and reads what came out from Outbox, which records messages and ended rooms. Outbox locks its
 * lists because the host may write while the test reads.
 */
using Mengbao.Server.Room;
using Microsoft.Extensions.Logging.Abstractions;
using RoomProto;

namespace Mengbao.Server.Tests;

public sealed class RoomHostTests
{
    private sealed class Outbox : IRoomOutbox
    {
        private readonly List<(string Room, int User, int Kind)> sent = [];
        private readonly List<string> ended = [];

        public List<(string Room, int User, int Kind)> Sent
        {
            get
            {
                lock (sent)
                {
                    // Returns a copy made under the lock, as enumerating the live list would throw
                    // if a message were added meanwhile.
                    return [.. sent];
                }
            }
        }

        public List<string> Ended
        {
            get
            {
                lock (ended)
                {
                    return [.. ended];
                }
            }
        }

        public Task Send(string roomId, int userId, ResMessage message)
        {
            lock (sent)
            {
                sent.Add((roomId, userId, message.Proto));
            }
            return Task.CompletedTask;
        }

        public void RoomEnded(string roomId)
        {
            lock (ended)
            {
                ended.Add(roomId);
            }
        }
    }

    /// <summary>A game that echoes each answer as a heartbeat, fails on a question pick, and ends on leave.</summary>
    private sealed class EchoGame(string roomId, DateTimeOffset deadline) : IRoomGame
    {
        public string RoomId => roomId;
        public IReadOnlyCollection<int> Players => [1];
        public bool Started => true;
        public bool IsOver { get; private set; }
        public DateTimeOffset Deadline { get; private set; } = deadline;
        public int Ticks { get; private set; }

        public IReadOnlyList<RoomReply> Join(int userId, DateTimeOffset now) => [];
        public IReadOnlyList<RoomReply> Question(int userId, ReqQuestion request, DateTimeOffset now) => throw new InvalidOperationException("broken rules");
        public IReadOnlyList<RoomReply> Answer(int userId, ReqAnswer request, DateTimeOffset now) => [new RoomReply(userId, RoomMessages.HeartBeat(0, 0))];

        public IReadOnlyList<RoomReply> Leave(int userId, DateTimeOffset now)
        {
            IsOver = true;
            return [];
        }

        public IReadOnlyList<RoomReply> Tick(DateTimeOffset now)
        {
            Ticks++;
            // Pushes the next deadline out of reach, so one tick is all that falls due and the
            // test can expect exactly 1.
            Deadline = DateTimeOffset.MaxValue;
            return [new RoomReply(1, RoomMessages.Started(now))];
        }
    }

    [Fact]
    public async Task Games_run_their_commands_and_ticks_and_a_failing_game_ends_alone()
    {
        var outbox = new Outbox();
        var host = new RoomHost(outbox, TimeProvider.System, NullLogger.Instance);
        // Without a reachable deadline, this room can fail only through its Question command.
        var broken = new EchoGame("broken", DateTimeOffset.MaxValue);
        var healthy = new EchoGame("healthy", DateTimeOffset.UtcNow.AddMilliseconds(50));
        host.Open(broken);
        host.Open(healthy);

        // The reply must already be in the outbox when Run completes, since the next line checks
        // it without waiting.
        Assert.True(await host.Run("healthy", (g, now) => g.Answer(1, new ReqAnswer(), now)));
        Assert.Contains(("healthy", 1, (int)ProtoEnum.ResHeartBeat), outbox.Sent);

        // The failure ends that room: its request completes, its players hear it is gone, the other room goes on.
        Assert.True(await host.Run("broken", (g, now) => g.Question(1, new ReqQuestion(), now)));
        // The room may disappear a little after Run returns, so this polls for up to 100 × 20 ms,
        // about 2 seconds, and stops as soon as PlayersOf gives null.
        for (var i = 0; i < 100 && host.PlayersOf("broken") is not null; i++)
        {
            await Task.Delay(20);
        }
        Assert.Null(host.PlayersOf("broken"));
        Assert.Contains("broken", outbox.Ended);
        // A command for a room that is gone is reported by false, not by an exception.
        Assert.False(await host.Run("broken", (g, now) => g.Answer(1, new ReqAnswer(), now)));

        for (var i = 0; i < 100 && healthy.Ticks == 0; i++)
        {
            await Task.Delay(20);
        }
        Assert.Equal(1, healthy.Ticks);
        Assert.Contains(("healthy", 1, (int)ProtoEnum.ResStartGame), outbox.Sent);

        await host.DisposeAsync();
        // Only Leave sets IsOver, so this shows that disposing the host made the player leave the
        // room still open.
        Assert.True(healthy.IsOver);
        Assert.Equal(0, host.Count);
    }
}
