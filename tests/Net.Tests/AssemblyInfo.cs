// The platform runtime and the HTTP handler's object are static: tests must not run in parallel.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
