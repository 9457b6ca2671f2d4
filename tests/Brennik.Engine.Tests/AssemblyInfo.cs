// The engine keeps one current runtime (the app reaches its managers through static instances),
// so tests in one assembly run one after another.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
