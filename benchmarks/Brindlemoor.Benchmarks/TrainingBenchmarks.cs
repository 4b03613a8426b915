using BenchmarkDotNet.Attributes;
using Brindlemoor.Engine;

namespace Brindlemoor.Benchmarks;

/// <summary>
/// Decisions a second of the training environment on one core: one operation is one decision (a step), with
/// the stage reset whenever an episode is over, so the cost of starting episodes is in the figure. The policies
/// are uniform over every command ("random", most are refused moves), uniform over the mask ("masked") and
/// the hint search's move ("hint"), one benchmark method each; the stages early, middle and late ones.
/// </summary>
[MemoryDiagnoser]
public class TrainingBenchmarks
{
    private MLEnvironment _env = null!;
    private int _seed;

    [Params(1, 23, 45, 183)]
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

    // One method a policy, so that a filter picks a policy (`--filter '*TrainingBenchmarks.Hint'`).
    [Benchmark] public MLStep Random() => Decide(static e => e.RandomAction());
    [Benchmark] public MLStep Masked() => Decide(static e => e.RandomValidAction());
    [Benchmark] public MLStep Hint() => Decide(static e => e.HintAction());

    private MLStep Decide(Func<MLEnvironment, int> policy)
    {
        if (_env.IsOver) _env.Reset(Stage, ++_seed);
        return _env.Step(policy(_env));
    }
}
