// Every run resets the process-wide class-level values (AppStatics), so runs must not overlap.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
