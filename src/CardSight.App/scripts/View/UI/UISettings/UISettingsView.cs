using System.Numerics;
using CardSight.Engine;
using CardSight.Tracking.Vision;

namespace CardSight.App;

/// <summary>
/// Settings: support form, rating, back to the start screen; sound switches work by themselves. The camera:
/// the machine's video devices by name, a video file by its path, the simulated desk, the one in use checked;
/// a choice films at once and is kept. A control forgets every answer given to the permission questions.
/// </summary>
public sealed class UISettingsView : BaseView
{
    public Button? backButton;
    public Button? supportButton;
    public Button? rateButton;

    public RectTransform? cameraSection;
    public Button? deviceRow;
    public Button? fileRow;
    public InputField? videoPath;
    public Button? useVideoButton;
    public Text? dropHint;
    public Button? deskRow;
    public float RowHeight = 136;

    public Button? resetPermissionsButton;
    public Text? permissionsDone;

    private readonly List<(string Camera, Button Row)> deviceRows = [];
    private Action? onBack;
    private Action<string>? onChosen;

    /// <summary>The rows made for this machine's video devices, with their camera texts.</summary>
    public IReadOnlyList<(string Camera, Button Row)> DeviceRows => deviceRows;

    public void LoadView()
    {
        AddListenerToButton(backButton, OnBackButton);
        AddListenerToButton(supportButton, OnSupportButton);
        AddListenerToButton(rateButton, OnRateButton);
        AddListenerToButton(fileRow, OnVideoRow);
        AddListenerToButton(useVideoButton, OnUseVideo);
        AddListenerToButton(deskRow, () => CameraSelection.Choose(CameraSelection.DeskCamera));
        AddListenerToButton(resetPermissionsButton, OnResetPermissions);
        dispatcher.AddListener(EventKey.Boxed(EventGlobal.E_AppBackButton), onBack ??= OnBackButton);
        BuildDeviceRows();
        CameraSelection.Chosen += onChosen ??= _ => MarkCurrent();
        MarkCurrent();
        Show();
    }

    public void RemoveView()
    {
        if (onBack != null) dispatcher.RemoveListener(EventKey.Boxed(EventGlobal.E_AppBackButton), onBack);
        if (onChosen != null) CameraSelection.Chosen -= onChosen;
    }

    public void OnSupportButton() => CloseAndOpen(UIScreenResourcePath.UIEmail);

    public void OnRateButton() => CloseAndOpen(UIScreenResourcePath.UIRatePopUp);

    public void OnBackButton() => CloseAndOpen(UIScreenResourcePath.UIStartScreen);

    /// <summary>Plays the video whose path is in the field.</summary>
    public void OnUseVideo() => CameraSelection.Choose(CameraSelection.OfVideo(videoPath?.Text.Trim() ?? string.Empty));

    // The row itself plays the path typed; with none typed yet it asks for one.
    private void OnVideoRow()
    {
        if (videoPath != null && videoPath.Text.Trim().Length == 0) videoPath.ActivateInputField();
        else OnUseVideo();
    }

    public void OnResetPermissions()
    {
        RecorderPluginStandIn.ResetAllConsents();
        permissionsDone?.SceneObject.SetActive(true);
    }

    private void BuildDeviceRows()
    {
        if (deviceRow == null || deviceRows.Count > 0) return;
        var devices = CameraDevices.Current.List().Where(c => !IsDesk(c.Camera)).ToList();
        var parent = deviceRow.Transform.Parent;
        var first = ((RectTransform)deviceRow.Transform).AnchoredPosition;
        for (var i = 0; i < devices.Count; i++)
        {
            var choice = devices[i];
            var row = EngineObject.Instantiate(deviceRow.SceneObject, parent);
            row.Name = "Device" + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            row.SetActive(true);
            ((RectTransform)row.Transform).AnchoredPosition = first - new Vector2(0, i * RowHeight);
            if (row.Transform.Find("Label")?.SceneObject.GetComponent<Text>() is { } label) label.Value = choice.DisplayName;
            var button = row.GetComponent<Button>()!;
            AddListenerToButton(button, () => CameraSelection.Choose(choice.Camera));
            deviceRows.Add((choice.Camera, button));
        }
        // Everything below the devices moves down by their rows, and the section grows by them.
        var shift = new Vector2(0, devices.Count * RowHeight);
        foreach (var c in new Component?[] { fileRow, videoPath, dropHint, useVideoButton, deskRow })
            if (c?.Transform is RectTransform rt) rt.AnchoredPosition -= shift;
        if (cameraSection != null) cameraSection.SizeDelta += shift;
    }

    private void MarkCurrent()
    {
        var current = CameraSelection.Current;
        foreach (var (camera, row) in deviceRows) Check(row, CameraSelection.Same(camera, current));
        var video = CameraSelection.VideoPathOf(current);
        Check(fileRow, video != null);
        if (video != null && videoPath is { IsFocused: false }) videoPath.SetTextWithoutNotify(video);
        Check(deskRow, IsDesk(current));
    }

    private static bool IsDesk(string camera) => CameraSelection.Same(camera, CameraSelection.DeskCamera);

    private static void Check(Button? row, bool on)
    {
        if (row?.Transform.Find("Check") is { } check) check.SceneObject.SetActive(on);
    }

    private void CloseAndOpen(string next)
    {
        SFXManager.PlaySFX("button");
        // The swap waits for Hide's callback, so the next screen is not opened until this one has
        // finished hiding.
        Hide(() =>
        {
            CloseScreen(UIScreenResourcePath.UISettings);
            OpenScreen(next);
        });
    }
}
