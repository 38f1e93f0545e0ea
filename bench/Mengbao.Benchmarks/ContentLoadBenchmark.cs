using BenchmarkDotNet.Attributes;
using Mengbao.Server.Content;

namespace Mengbao.Benchmarks;

/// <summary>
/// The server's content at start: <see cref="Load"/> is what every start pays (the generated banks wait
/// until read), <see cref="LoadAndReadEveryBank"/> what it pays once every bank has been asked for.
/// Warm figures: the first load of a process also compiles the readers and generators.
/// </summary>
[MemoryDiagnoser]
public class ContentLoadBenchmark
{
    [Benchmark(Baseline = true)]
    public GameContent Load() => GameContent.Load(7);

    [Benchmark]
    public int LoadAndReadEveryBank()
    {
        var content = GameContent.Load(7);
        return content.Courses.Sum(c => c.Questions.Count);
    }
}
