// The application keeps process-wide state (the root component, the dispatcher cache, the sound
// manager), as it does on a device, so its tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
