using CardSight.Engine;

namespace CardSight.App;

/// <summary>
/// The unbound variant of the close command: it hands the model's data to the screen's view, and a
/// screen whose panel animation asks for it is destroyed only when that animation has had its time.
/// </summary>
public sealed class DestroyResourcePrefabCommand : BaseCommand
{
    public override void Execute()
    {
        if (eventData.data is not ResourcePrefabModel model)
        {
            Log.Error("eventData.data = null Error!");
            return;
        }
        if (string.IsNullOrEmpty(model.PrefabName)) Log.Error(" ResoursePrefabModel.PrefabName = Error!");
        var name = UIScreenResourcePath.GetFileName(model.PrefabName ?? string.Empty);
        var found = SceneObject.Find(name);
        if (found == null)
        {
            Log.Error($"Scene object \"{name}\" was not found, so it could not be destroyed");
        }
        else
        {
            var view = found.GetComponentInChildren<BaseView>();
            var anim = found.GetComponent<UIBaseAnimationsBehaviour>();
            if (view != null && anim is { IsDestroyTime: true })
            {
                view.EventData = model.EventData;
                // Only a side chosen by the request starts the hide; other data just delays the removal.
                if (model.EventData is ShowHideSettings side)
                {
                    anim.LeftRigh = side.BaseAnimationsShowHideSetings;
                    view.Hide(() => { });
                }
                EngineObject.Destroy(found, anim.animationTime);
            }
            else
            {
                EngineObject.Destroy(found);
            }
        }
        Log.Info("DestroyResoursePrefabCommand end");
    }
}
