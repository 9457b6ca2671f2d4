using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Jobs;

namespace Brennik.Benchmarks;

/// <summary>
/// Runs a benchmark with the runtime settings of the shipped program (src/Brennik.Desktop's project):
/// the collector without its background mode, and no profile-guided tier. Work that builds many objects
/// that live on (the catalogue) costs very different amounts under either collector, so a figure measured
/// under the runtime's defaults would not be the app's.
/// </summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class AppRuntimeAttribute : JobMutatorConfigBaseAttribute
{
    public AppRuntimeAttribute() : base(Job.Default.WithGcConcurrent(false).WithEnvironmentVariable("DOTNET_TieredPGO", "0")) { }
}
