// Every HeadlessHost resets the class-level values (AppStatics) of the whole process, so a test that carries one
// across scenes must not run beside another test that makes a host.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
