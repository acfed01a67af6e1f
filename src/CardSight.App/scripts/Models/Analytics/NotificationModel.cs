namespace CardSight.App;

/// <summary>A local notification: what it says, in how many hours, under which id. Kept for messaging; unused.</summary>
public sealed class NotificationModel
{
    public NotificationModel(string title, string message, double hours, string id)
    {
        this.title = title;
        this.message = message;
        this.hours = hours;
        this.id = id;
    }

    public string title;

    public string message;

    public double hours;

    public string id;
}
