namespace CardSight.Engine;

/// <summary>What text does at the right edge of its rectangle.</summary>
public enum HorizontalWrapMode
{
    /// <summary>Lines break between words (inside a word when it alone is too wide).</summary>
    Wrap,

    /// <summary>Lines run on past the edge; only '\n' breaks them.</summary>
    Overflow,
}
