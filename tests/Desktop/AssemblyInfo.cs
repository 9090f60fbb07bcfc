// The game keeps process-wide statics and these tests redirect the console: run them one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
