namespace Vellmora.Desktop.Bench;

/// <summary>Placeholder until the benchmark is written.</summary>
public static class Benchmark
{
    /// <summary>Runs the benchmark.</summary>
    public static int Run() => 0;
}
