// The window tests share one X display: two windows open at once take each other's pointer events,
// so they run one after another.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
