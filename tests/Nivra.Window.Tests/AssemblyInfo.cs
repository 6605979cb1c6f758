// The demo tests drive the process-wide current runtime, so tests here run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
