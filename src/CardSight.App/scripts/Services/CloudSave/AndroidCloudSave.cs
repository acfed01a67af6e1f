namespace CardSight.App;

/// <summary>
/// The saved-game variant. Its platform service is never available here, so every load reports
/// failure (the local document then stays the one to upload) and nothing is ever uploaded.
/// </summary>
public class AndroidCloudSave : BaseCloudSave
{
    public static bool IsPlayGamesPlatformInited { get; set; }

    public static bool IsPlayGamesPlatformInitFailed { get; set; }

    private readonly string _filename = "savedata.s";
    private bool _isDataSending;
    private DateTime _sendingDateTime;

    public string? GameMetaData => null;

    public string FileName => _filename;

    /// <summary>An upload handed to the platform and not yet answered, with the save time it carries.</summary>
    public (bool Sending, DateTime SaveTime) PendingUpload => (_isDataSending, _sendingDateTime);

    public override void Init() => dispatcher.AddListener(EventKey.Boxed(EventGlobal.E_StartCloudSync), OnStartCloudSync);

    public override void TrySaveCloudData(string json, DateTime dateTime)
    {
        if (!IsPlayGamesPlatformInited || _isDataSending) return;
        _isDataSending = true;
        _sendingDateTime = dateTime;
    }

    private void OnStartCloudSync()
    {
        dispatcher.RemoveListener(EventKey.Boxed(EventGlobal.E_StartCloudSync), OnStartCloudSync);
        OnCloudDataFailLoad();
    }
}
