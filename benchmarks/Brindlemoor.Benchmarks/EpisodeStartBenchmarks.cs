using BenchmarkDotNet.Attributes;
using Brindlemoor.Engine;

namespace Brindlemoor.Benchmarks;

/// <summary>
/// The two costs of the training environment outside its frames: starting an episode (a reset: the stage's board
/// built and played to its first decision, a new seed each time) and one question to the hint search on the
/// settled board of an episode's start.
/// </summary>
[MemoryDiagnoser]
public class EpisodeStartBenchmarks
{
    private MLEnvironment _env = null!;
    private int _seed;

    [Params(1, 23, 45)]
    public int Stage;

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleEnabled = false;
        MLEnvironment.PreferThroughput(); // as the environment server runs
        GameBoot.Initialize();
        _env = new MLEnvironment();
        _seed = 1;
        _env.Reset(Stage, _seed);
    }

    [Benchmark]
    public MLStep Reset() => _env.Reset(Stage, ++_seed);

    [Benchmark]
    public int HintSearch() => _env.HintAction();
}
