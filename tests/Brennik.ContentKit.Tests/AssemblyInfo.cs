// read-list writes to the console, which the tests swap for their own writers: one test at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
