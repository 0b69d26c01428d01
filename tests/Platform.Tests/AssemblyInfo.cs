// The platform runtime is static: tests must not run in parallel.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
