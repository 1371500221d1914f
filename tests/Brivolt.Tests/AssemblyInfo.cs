// The runtime keeps one current instance, so scenes under test must not run side by side.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
