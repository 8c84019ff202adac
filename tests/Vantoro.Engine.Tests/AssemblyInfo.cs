// One engine is current at a time (Engine.Current), so engine tests never run in parallel.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
