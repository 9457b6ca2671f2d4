using BenchmarkDotNet.Running;

// "ui-frame" is a comparison run in a window, outside BenchmarkDotNet (it needs one Raylib window).
if (args.Length > 0 && args[0] == "ui-frame") return Brennik.Benchmarks.UiFrameComparison.Run();
// "catalogue-profile" runs the catalogue benchmarks' steps in a loop, timed, for a profiler to attach to.
if (args.Length > 0 && args[0] == "catalogue-profile") return Brennik.Benchmarks.CatalogueProfile.Run(args);
if (args.Length > 0 && args[0] == "home-screen") return Brennik.Benchmarks.HomeScreenComparison.Run();
// "tutorial-load" times loading the family sample game against unzipping and parsing its bundles alone.
if (args.Length > 0 && args[0] == "tutorial-load") return Brennik.Benchmarks.TutorialLoadComparison.Run(args);
Brennik.Benchmarks.BenchResults.Add(BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args));
return 0;

public partial class Program { }
