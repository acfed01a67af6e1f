// The application keeps process-wide statics that its scripts find by name (the root component,
// the dispatcher, the sound manager, the first context), as it does on a device, so its tests run
// one at a time; each harness starts from AppStatics.Reset.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
