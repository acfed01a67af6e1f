namespace CardSight.App;

/// <summary>Payload of the unlock query: which content, and the callback told whether it is unlocked.</summary>
public sealed class CheckOpenContentModel
{
    public CheckOpenContentModel(string contentId, Action<bool>? checkOpenedAction)
    {
        ContentId = contentId;
        CheckOpenedAction = checkOpenedAction;
    }

    public string ContentId { get; set; }

    public Action<bool>? CheckOpenedAction { get; set; }
}
