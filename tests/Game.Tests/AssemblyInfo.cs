// Class-level game values (AppStatics) are process-wide, so tests that reset them must not overlap.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
