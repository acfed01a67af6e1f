using System.Runtime.CompilerServices;

// Tests report found and lost on a target without a camera, to check what the application does with it.
[assembly: InternalsVisibleTo("CardSight.Tracking.Tests")]
[assembly: InternalsVisibleTo("CardSight.App.Tests")]

// The benchmarks time the detector's own parts (index lookup, colour sampling) apart from the whole frame.
[assembly: InternalsVisibleTo("CardSight.Bench")]
