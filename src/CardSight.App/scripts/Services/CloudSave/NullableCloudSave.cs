using CardSight.Engine;

namespace CardSight.App;

/// <summary>The cloud-save variant of a platform without a cloud store: loads end at once, uploads are refused.</summary>
public class NullableCloudSave : BaseCloudSave
{
    public override void Init() => dispatcher.AddListener(EventKey.Boxed(EventGlobal.E_StartCloudSync), OnStartCloudSync);

    public override void TrySaveCloudData(string json, DateTime dateTime) => Log.Error("Cloud save don`t support on this platform");

    private void OnStartCloudSync() => dispatcher.Dispatch(EventKey.Boxed(EventGlobal.E_EndCloudSync));
}
