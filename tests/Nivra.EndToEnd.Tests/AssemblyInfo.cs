// Every client drives the process-wide current runtime in turn, so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
