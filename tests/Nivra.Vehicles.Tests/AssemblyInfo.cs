// Every test drives the process-wide current runtime (and the kit's registry), so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
