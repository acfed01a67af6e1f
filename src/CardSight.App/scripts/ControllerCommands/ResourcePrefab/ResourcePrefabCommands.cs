/*
 * Turns a request into a scene object named after the file part of its path. That name serves both
 * the duplicate check here and the lookup by the close commands, so two paths with the same file
 * name count as one object.
 */
using CardSight.Engine;

namespace CardSight.App;

/// <summary>What the template commands share: creating a named instance and finding it again.</summary>
internal static class ResourcePrefabCommands
{
    /// <summary>False when the request was unusable and the command ends without its closing line.</summary>
    public static bool Instantiate(object? data, bool callActionWithoutView)
    {
        if (data is not ResourcePrefabModel model)
        {
            Log.Error("eventData.data != ResoursePrefabModel Error!");
            return false;
        }
        if (string.IsNullOrEmpty(model.PrefabName))
        {
            Log.Error(" ResoursePrefabModel.PrefabName = Error!");
            return false;
        }
        var name = UIScreenResourcePath.GetFileName(model.PrefabName);
        // An open instance counts as handled: it keeps its current EventData and the model's
        // action is not called.
        if (SceneObject.Find(name) != null) return true;
        var template = Resources.Load<Template>(model.PrefabName);
        if (template == null)
        {
            Log.Error($"Resources.Load(\"{model.PrefabName}\") gave nothing: no template at this path");
            // A missing template also returns true, so the caller still logs its closing line.
            return true;
        }
        var instance = template.Instantiate(System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity);
        instance.Transform.Position = System.Numerics.Vector3.Zero;
        instance.Name = name;
        var view = instance.GetComponentInChildren<BaseView>();
        if (view != null)
        {
            // The view gets its data before the action runs, so the callback can rely on it.
            view.EventData = model.EventData;
            model.Action?.Invoke(instance);
        }
        else if (callActionWithoutView)
        {
            model.Action?.Invoke(instance);
        }
        return true;
    }
}
