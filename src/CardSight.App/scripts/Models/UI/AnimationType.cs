namespace CardSight.App;

/// <summary>Which movement a screen element's show or hide uses; the numbers are stored in screen data.</summary>
public enum AnimationType
{
    Scale = 0,
    BottomToTop = 1,
    TopToBottom = 2,
    Fade = 3,
    LeftToCenter = 4,
    DownToCenter = 5,
    UpToCenter = 6,
    Rolling = 7,
    FadeScale = 8,
    RollingLeftToCenter = 9,
    Shake = 10,
    BottomToCenter = 11,
    RightToCenter = 12,
    FadeToCurrent = 13,
}
