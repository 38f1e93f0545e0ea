using BenchmarkDotNet.Attributes;
using Mengbao.Client.Core;
using Mengbao.Engine.Runtime;

namespace Mengbao.Benchmarks;

/// <summary>
/// One frame of the main-thread dispatcher: its drain, run through the world's update pass as the host
/// runs it, with nothing queued and with 100 actions queued. The drain must not allocate.
/// </summary>
[MemoryDiagnoser]
public class CoreDispatcherBenchmark
{
    private readonly World world = new();
    private Loom loom = null!;
    private Action action = null!;
    private int counter;

    [GlobalSetup]
    public void Setup()
    {
        Log.UseOutput(TextWriter.Null);
        Log.SwitchOff();
        loom = world.CreateRoot("Loom").AddComponent<Loom>();
        action = () => counter++;
        // Grow the queue once, as a running game does in its first busy frames.
        for (var i = 0; i < 100; i++) loom.QueueOnMainThread(action);
        world.Update();
    }

    [Benchmark(Baseline = true)]
    public void DrainEmpty() => world.Update();

    [Benchmark]
    public int DrainHundredQueued()
    {
        for (var i = 0; i < 100; i++) loom.QueueOnMainThread(action);
        world.Update();
        return counter;
    }
}
