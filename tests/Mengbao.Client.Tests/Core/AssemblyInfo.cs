// The client's services are process-wide singletons (the bus, the log output, the scene singletons),
// so the tests of this assembly run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
