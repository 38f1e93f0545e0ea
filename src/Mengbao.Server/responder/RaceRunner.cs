using Microsoft.Extensions.Logging;

namespace Mengbao.Server.Responder;

/// <summary>
/// Drives one race: commands run one at a time, its ticks run when its deadline passes, and its
/// messages go out in the order the race made them, before the next command runs.
/// </summary>
internal sealed class RaceRunner(ResponderGame game, ResponderSeats seats, TimeProvider clock, ILogger logger)
{
    private static readonly TimeSpan LongestWait = TimeSpan.FromHours(1);

    private readonly SemaphoreSlim gate = new(1, 1);
    private readonly CancellationTokenSource stopping = new();
    private TaskCompletionSource wake = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public ResponderGame Game => game;

    public Task Completion { get; private set; } = Task.CompletedTask;

    public void Start(Action ended) => Completion = Task.Run(async () =>
    {
        try
        {
            await Loop();
        }
        catch (Exception failure) when (failure is not OutOfMemoryException)
        {
            // A fault in one race's rules ends that race only.
            logger.LogError(failure, "Race {Race} failed and was closed", game.RaceId);
        }
        finally
        {
            ended();
        }
    });

    /// <summary>Runs <paramref name="command"/> and sends its messages; false when the race is over.</summary>
    public async Task<bool> Run(Func<ResponderGame, DateTimeOffset, IReadOnlyList<ResponderReply>> command)
    {
        try
        {
            await gate.WaitAsync(stopping.Token);
        }
        catch (OperationCanceledException)
        {
            return false;
        }
        try
        {
            if (game.IsOver)
            {
                return false;
            }
            await Deliver(command(game, clock.GetUtcNow()));
        }
        finally
        {
            gate.Release();
        }
        // The command may have moved the deadline.
        wake.TrySetResult();
        return true;
    }

    /// <summary>Stops the race where it stands.</summary>
    public void Stop() => stopping.Cancel();

    private async Task Loop()
    {
        while (!stopping.IsCancellationRequested)
        {
            var signal = wake.Task;
            var wait = game.Deadline - clock.GetUtcNow();
            if (wait > TimeSpan.Zero)
            {
                using var timer = CancellationTokenSource.CreateLinkedTokenSource(stopping.Token);
                var sleep = Task.Delay(wait < LongestWait ? wait : LongestWait, clock, timer.Token);
                await Task.WhenAny(sleep, signal);
                await timer.CancelAsync();
            }
            if (signal.IsCompleted)
            {
                wake = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            }
            try
            {
                await gate.WaitAsync(stopping.Token);
            }
            catch (OperationCanceledException)
            {
                return;
            }
            try
            {
                if (clock.GetUtcNow() >= game.Deadline)
                {
                    await Deliver(game.Tick(clock.GetUtcNow()));
                }
                if (game.IsOver)
                {
                    return;
                }
            }
            finally
            {
                gate.Release();
            }
        }
    }

    private async Task Deliver(IReadOnlyList<ResponderReply> replies)
    {
        foreach (var reply in replies)
        {
            await seats.Send(game.RaceId, reply.UserId, reply.Message);
        }
    }
}
