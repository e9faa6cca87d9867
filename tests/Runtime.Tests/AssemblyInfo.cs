// AppStatics are process-wide and every HeadlessHost resets them, so hosts must not run side by side.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
