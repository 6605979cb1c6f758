// The tests bind fixed ports and drive the process-wide current runtime: one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
