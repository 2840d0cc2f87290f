// Code outside a frame finds its app through Runtime.Current, which falls back to the app created last,
// so app tests run one after another.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
