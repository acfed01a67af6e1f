using System.Globalization;
using CardSight.Engine;

namespace CardSight.App;

/// <summary>A support message to send, and who hears whether it went.</summary>
public sealed class SendEmailModel
{
    public SendEmailModel(string userEmail, string message, Action<bool>? callback)
    {
        UserEmail = userEmail;
        Message = message;
        this.callback = callback;
    }

    public string UserEmail { get; set; }

    public string Message { get; set; }

    public Action<bool>? callback { get; set; }

    /// <summary>Where the settings come from; the running application's unless a caller sets its own.</summary>
    public ServiceSettings Settings { get; set; } = SupportSettings.Current;

    /// <summary>The time written into the mail; the current one unless a caller fixes it.</summary>
    public DateTime? SentAtUtc { get; set; }

    /// <summary>The support endpoint, or null when none is configured.</summary>
    public string? GetUri() => Settings.Get(SupportSettings.Endpoint);

    public string GetQuery()
    {
        var subject = Application.ProductName.Replace("&", string.Empty, StringComparison.Ordinal).Replace(' ', '_') + " To support QM";
        return "to=" + Settings.Get(SupportSettings.Mailbox)
            + "&subject=" + subject
            + "&message=" + Uri.EscapeDataString(MailText())
            + "&" + Settings.Get(SupportSettings.KeyName) + "=" + Settings.Get(SupportSettings.KeyValue);
    }

    public string MailText()
    {
        var at = (SentAtUtc ?? DateTime.UtcNow).ToString("HH:mm dd MMMM, yyyy", CultureInfo.InvariantCulture);
        return "Email was sent from: " + UserEmail + " \n\nMessage:\n" + Message + " \n\n\n\n "
            + "Application Name:" + Application.ProductName + " " + "\nversion: " + Application.Version + " " + "\ndevice: " + Application.DeviceModel
            + " \nTime and Data:" + at;
    }

    public void OnSended(bool isSuccess) => callback?.Invoke(isSuccess);
}
