using CardSight.Engine;

namespace CardSight.App;

/// <summary>Writes the application version and the device model into its label.</summary>
// Templates name the component by this exact lower-case class name.
#pragma warning disable CS8981
public sealed class versiontext : Behaviour
#pragma warning restore CS8981
{
    public Text? _textComponent;

    protected override void Awake()
    {
        _textComponent = GetComponent<Text>();
        if (_textComponent == null)
        {
            Log.Error("Text component missing!");
            return;
        }
        Fill();
    }

    protected override void OnEnable() => Fill();

    private void Fill()
    {
        if (_textComponent == null) return;
        _textComponent.Value = "version: " + Application.Version + " " + "device: " + Application.DeviceModel;
    }
}
