// Every game keeps its shared state in statics and exactly one host runs at a time, so tests run one by one.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
