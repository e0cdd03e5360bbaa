using Xunit;

// The engine has one current runtime at a time, so tests in this assembly run one after another.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
