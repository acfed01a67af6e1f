namespace CardSight.Engine;

/// <summary>What text does at the bottom of its rectangle.</summary>
public enum VerticalWrapMode
{
    /// <summary>Lines that do not fit completely are not drawn.</summary>
    Truncate,

    /// <summary>Lines run on past the bottom edge.</summary>
    Overflow,
}
