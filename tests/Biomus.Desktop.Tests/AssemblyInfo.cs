// the window tests share one X server and start real processes: one at a time
[assembly: CollectionBehavior(DisableTestParallelization = true)]
