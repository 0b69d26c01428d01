// The platform runtime and the framework's singletons are static: tests must not run in parallel.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
