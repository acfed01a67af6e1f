namespace CardSight.App;

/// <summary>A screen's panel animation, which <see cref="BaseView.Show"/> and <see cref="BaseView.Hide"/> start.</summary>
public interface IPanelAnimation
{
    void PlayShow(Action? onComplete);

    void PlayHide(Action? onComplete);
}
