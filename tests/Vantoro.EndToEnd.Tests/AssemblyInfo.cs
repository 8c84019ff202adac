// One engine, one facade and one set of application settings per process: tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
