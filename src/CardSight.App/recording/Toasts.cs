/*
 * Logs a message, then posts the rest to the main thread inbox, because the toast screen is a
 * scene object; the screen is found by name or created from its template.
 */
using CardSight.Engine;

namespace CardSight.App;

/// <summary>Short messages over the picture, from any thread; shown in the next frame by the toast screen.</summary>
public static class Toasts
{
    public const string TemplatePath = "Prefabs/UI/UIToast";

    public static void Show(string message)
    {
        ArgumentNullException.ThrowIfNull(message);
        Log.Info("Toast: " + message);
        MainThreadInbox.Post(() => Present(message));
    }

    private static void Present(string message)
    {
        var view = FindOrCreate();
        if (view == null) return;
        view.Show(message);
    }

    private static UIToastView? FindOrCreate()
    {
        var name = UIScreenResourcePath.GetFileName(TemplatePath);
        var existing = SceneObject.Find(name);
        if (existing != null) return existing.GetComponent<UIToastView>();
        var template = Resources.Load<Template>(TemplatePath);
        if (template == null)
        {
            Log.Warning($"No toast screen at {TemplatePath}");
            return null;
        }
        var obj = template.Instantiate();
        // This must be the name that Find looks for above, or the next message would create a
        // second screen instead of reusing this one.
        obj.Name = name;
        return obj.GetComponent<UIToastView>();
    }
}
