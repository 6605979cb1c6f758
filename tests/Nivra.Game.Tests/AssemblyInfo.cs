// Every test drives the process-wide current runtime, so tests in this assembly run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
