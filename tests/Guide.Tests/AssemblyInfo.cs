// The system's controllers register themselves in class-wide fields, so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
