// Window tests share one virtual X server and start real processes; run them one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
