using BenchmarkDotNet.Attributes;
using Brindlemoor.Engine;

namespace Brindlemoor.Benchmarks;

/// <summary>
/// Decisions a second of the training environment on one core: one operation is one decision (a step), with
/// the stage reset whenever an episode is over, so the cost of starting episodes is in the figure. The policies
/// are uniform over every command ("random", most are refused moves), uniform over the mask ("masked") and
/// the hint search's move ("hint"); the stages early, middle and late ones.
/// </summary>
[MemoryDiagnoser]
public class TrainingBenchmarks
{
    private MLEnvironment _env = null!;
    private int _seed;

    [Params(1, 23, 45, 183)]
    public int Stage;

    [Params("random", "masked", "hint")]
    public string Policy = "random";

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

    [Benchmark(OperationsPerInvoke = 1)]
    public MLStep Decision()
    {
        if (_env.IsOver) _env.Reset(Stage, ++_seed);
        int action = Policy switch
        {
            "hint" => _env.HintAction(),
            "masked" => _env.RandomValidAction(),
            _ => _env.RandomAction(),
        };
        return _env.Step(action);
    }
}
