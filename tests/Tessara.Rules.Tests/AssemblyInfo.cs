// The rules log to one process-wide sink, which some tests capture: run the tests one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
