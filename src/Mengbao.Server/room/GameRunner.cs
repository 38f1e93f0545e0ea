using System.Threading.Channels;
using Microsoft.Extensions.Logging;

namespace Mengbao.Server.Room;

/// <summary>
/// Drives one game: its commands run one at a time in the order posted, its ticks run when its
/// deadline passes, and its messages go out in the order the game made them.
/// </summary>
internal sealed class GameRunner
{
    // A deadline further away than this is waited for in steps.
    private static readonly TimeSpan LongestWait = TimeSpan.FromHours(1);

    private readonly Channel<Queued> commands = Channel.CreateUnbounded<Queued>(new UnboundedChannelOptions { SingleReader = true });
    private readonly IRoomGame game;
    private readonly IRoomOutbox outbox;
    private readonly TimeProvider clock;
    private readonly ILogger logger;

    public GameRunner(IRoomGame game, IRoomOutbox outbox, TimeProvider clock, ILogger logger)
    {
        this.game = game;
        this.outbox = outbox;
        this.clock = clock;
        this.logger = logger;
    }

    public IRoomGame Game => game;

    public Task Completion { get; private set; } = Task.CompletedTask;

    public void Start(Action ended) => Completion = Task.Run(async () =>
    {
        try
        {
            await Run();
        }
        finally
        {
            commands.Writer.TryComplete();
            while (commands.Reader.TryRead(out var left))
            {
                left.Done?.TrySetResult(false);
            }
            ended();
        }
    });

    /// <summary>False when the game has ended and takes no more commands.</summary>
    public bool Post(RoomCommand command) => commands.Writer.TryWrite(new Queued(command, null));

    /// <summary>Runs <paramref name="command"/> and sends its messages; false when the game ended first.</summary>
    public Task<bool> Run(RoomCommand command)
    {
        var done = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        return commands.Writer.TryWrite(new Queued(command, done)) ? done.Task : Task.FromResult(false);
    }

    /// <summary>Lets the queued commands run, then stops even if the game is not over.</summary>
    public void Complete() => commands.Writer.TryComplete();

    private async Task Run()
    {
        try
        {
            while (!game.IsOver)
            {
                var wait = game.Deadline - clock.GetUtcNow();
                if (wait > TimeSpan.Zero)
                {
                    using var timer = new CancellationTokenSource(wait < LongestWait ? wait : LongestWait, clock);
                    try
                    {
                        if (!await commands.Reader.WaitToReadAsync(timer.Token))
                        {
                            return;
                        }
                    }
                    catch (OperationCanceledException)
                    {
                        // The deadline: fall through to the tick.
                    }
                }
                if (clock.GetUtcNow() >= game.Deadline)
                {
                    await Deliver(game.Tick(clock.GetUtcNow()));
                }
                while (!game.IsOver && commands.Reader.TryRead(out var queued))
                {
                    try
                    {
                        await Deliver(queued.Command(game, clock.GetUtcNow()));
                    }
                    finally
                    {
                        queued.Done?.TrySetResult(true);
                    }
                }
            }
        }
        catch (Exception failure) when (failure is not OutOfMemoryException)
        {
            // A fault in one game's rules ends that game only.
            logger.LogError(failure, "Room {Room} failed and was closed", game.RoomId);
        }
    }

    private sealed record Queued(RoomCommand Command, TaskCompletionSource<bool>? Done);

    private async Task Deliver(IReadOnlyList<RoomReply> replies)
    {
        foreach (var reply in replies)
        {
            await outbox.Send(game.RoomId, reply.UserId, reply.Message);
        }
    }
}
