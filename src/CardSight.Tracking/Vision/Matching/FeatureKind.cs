namespace CardSight.Tracking.Vision;

/// <summary>The features the detector finds in frames and matches against the targets.</summary>
public enum FeatureKind
{
    /// <summary>
    /// Our binary features (oriented FAST corners with rotated BRIEF, 256 bits), stored in the target files, matched
    /// through the hashed index of all targets.
    /// </summary>
    Orb,

    /// <summary>
    /// The vision library's AKAZE features (nonlinear scale space, 486-bit MLDB descriptors), described from the
    /// reference picture when the database is prepared, matched by the library's locality-sensitive hashing.
    /// </summary>
    Akaze,

    /// <summary>
    /// The vision library's SIFT features (128 floats), described from the reference picture when the database is
    /// prepared, matched through the library's randomised k-d trees.
    /// </summary>
    Sift,
}
