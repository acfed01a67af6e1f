namespace CardSight.Framework;

/// <summary>The scene component a context is built on; views below it register with its context when they wake.</summary>
public abstract class ContextView : CardSight.Engine.Behaviour
{
    public Context? context { get; set; }
}
