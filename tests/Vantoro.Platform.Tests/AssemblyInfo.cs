// The Java bridge and the process facade are process-wide; tests that touch them must not overlap.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
