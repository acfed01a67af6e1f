namespace CardSight.App;

public sealed partial class MainContextRoot
{
    /// <summary>The service setting naming the folder that the key-value cloud store keeps its document in.</summary>
    public const string CloudFolderSetting = "cloud_folder";

    /// <summary>A cloud folder is configured: the key-value variant is bound and the cloud copy is used.</summary>
    public bool IsCloudBacked { get; private set; }

    // Without a cloud folder the binding stays the platform-less variant and cloud-backed mode is never
    // entered, so nothing tries (and fails) to upload every few seconds.
    private void BindCloudSave()
    {
        var folder = services.Get(CloudFolderSetting);
        if (folder == null)
        {
            injectionBinder.Bind<ICloudSave>().To<NullableCloudSave>().ToSingleton();
            return;
        }
        IsCloudBacked = true;
        injectionBinder.Bind<ICloudKeyValueStore>().ToValue(new FolderKeyValueStore(folder));
        injectionBinder.Bind<ICloudSave>().To<IosCloudSave>().ToSingleton();
    }
}
