using CardSight.Engine;

namespace CardSight.App;

/// <summary>Closes a template by resource path (a model or the path itself); destruction takes effect at the end of the frame.</summary>
public sealed class DestroyResoursePrefabCommand : BaseCommand
{
    public override void Execute()
    {
        string path;
        switch (eventData.data)
        {
            case string s:
                if (s.Length == 0) Log.Error(" PrefabName = Error!");
                path = s;
                break;
            case ResourcePrefabModel m:
                if (string.IsNullOrEmpty(m.PrefabName)) Log.Error(" ResoursePrefabModel.PrefabName = Error!");
                path = m.PrefabName ?? string.Empty;
                break;
            default:
                Log.Error("eventData.data = null Error!");
                return;
        }
        var name = UIScreenResourcePath.GetFileName(path);
        var found = SceneObject.Find(name);
        if (found != null) EngineObject.Destroy(found);
        else Log.Error($"Scene object \"{name}\" was not found, so it could not be destroyed");
        Log.Info("DestroyResoursePrefabCommand end");
    }
}
