using CardSight.Framework;

namespace CardSight.App;

/// <summary>
/// The key-value cloud-save variant: the whole document as one text under "json" in a cloud key-value
/// store. On the desktop the store is a folder shared by a sync tool (<see cref="FolderKeyValueStore"/>).
/// </summary>
public class IosCloudSave : BaseCloudSave
{
    public const string ICloudJsonKey = "json";

    private bool _isDataLoaded;

    [Inject]
    public ICloudKeyValueStore CloudStore { get; set; } = null!;

    public override void Init()
    {
        _isDataLoaded = false;
        dispatcher.AddListener(EventKey.Boxed(EventGlobal.E_StartCloudSync), OnStartCloudSync);
    }

    public override void TrySaveCloudData(string json, DateTime dateTime)
    {
        if (!_isDataLoaded || IsCloudDocumentUnreadable) return;
        if (CloudStore.SetString(ICloudJsonKey, json)) OnCloudDataSended(dateTime);
    }

    private void OnStartCloudSync()
    {
        var text = CloudStore.GetString(ICloudJsonKey);
        if (string.IsNullOrWhiteSpace(text)) OnCloudDataFailLoad();
        else OnCloudDataLoaded(text);
        _isDataLoaded = true;
    }
}
