// One window at a time: the windowing library and the display are shared by the whole process.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
