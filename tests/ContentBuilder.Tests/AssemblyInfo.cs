// The builds share temporary folders and run espeak-ng; one at a time keeps them apart and the machine calm.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
