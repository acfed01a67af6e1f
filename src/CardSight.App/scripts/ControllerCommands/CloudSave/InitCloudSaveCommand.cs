using System.Collections;
using CardSight.Engine;
using CardSight.Framework;

namespace CardSight.App;

/// <summary>
/// Enters cloud-backed mode: opens "Prefabs/CloudSave" (whose view connects <see cref="CloudPrefs"/> to
/// the cloud-save service) and, half a second later, starts the first cloud load; it ends with the load.
/// </summary>
public sealed class InitCloudSaveCommand : BaseCommand
{
    public const string CloudSavePrefabPath = "Prefabs/CloudSave";

    /// <summary>
    /// The context's own key for this command. It is bound only when a cloud folder is configured, and
    /// raised once at launch; no event of the system runs it.
    /// </summary>
    public const string LaunchKey = "CardSight.InitCloudSave";

    private static readonly WaitForSeconds StartDelay = new(0.5f);

    [Inject]
    public ICloudSave CloudSave { get; set; } = null!;

    public override void Execute()
    {
        Retain();
        dispatcher.Dispatch(EventKey.Boxed(EventGlobal.E_InstantiateResourcePrefabCommand), new ResourcePrefabModel(CloudSavePrefabPath));
        dispatcher.AddListener(EventKey.Boxed(EventGlobal.E_EndCloudSync), OnEndCloudSync);
        Executer.Execute(StartSync());
    }

    private IEnumerator StartSync()
    {
        yield return StartDelay;
        dispatcher.Dispatch(EventKey.Boxed(EventGlobal.E_StartCloudSync));
    }

    private void OnEndCloudSync()
    {
        dispatcher.RemoveListener(EventKey.Boxed(EventGlobal.E_EndCloudSync), OnEndCloudSync);
        Release();
    }
}
