/*
 * Shows a photo from either of two sources: the one already in ScreenshotModel at load, or one
 * that arrives later with the E_ScreenshotPreview event. Sharing dispatches the save and share
 * events and closes the screen; the back button and back key only close it. Once closing is set,
 * further presses are ignored.
 */
using System.Numerics;
using CardSight.Engine;
using CardSight.Framework;

namespace CardSight.App;

/// <summary>Shows the last photo over the whole screen and offers to share it (saving it once more first).</summary>
public sealed class UISharePopUpView : BaseView
{
    public Button? backButton;
    public Button? shareButton;
    public AspectRatioFitter? _ratioFitter;
    public AspectRatioFitter? _ratioFitter1;
    public AspectRatioFitter? _ratioFitter2;
    public Image? photo;

    private Action? onBack;
    private Action<IEvent>? onPreview;
    private bool closing;

    public void LoadView()
    {
        dispatcher.AddListener(EventKey.Boxed(EventGlobal.E_AppBackButton), onBack ??= OnAppBackButton);
        dispatcher.AddListener(EventKey.Boxed(EventGlobal.E_ScreenshotPreview), onPreview ??= LoadScreenShotPreview);
        AddListenerToButton(backButton, OnBackButton);
        AddListenerToButton(shareButton, OnShareButton);
        if (ScreenshotModel.Photo != null) ShowPhotoPreview(ScreenshotModel.Photo);
        Show();
    }

    public void RemoveView()
    {
        if (onBack != null) dispatcher.RemoveListener(EventKey.Boxed(EventGlobal.E_AppBackButton), onBack);
        if (onPreview != null) dispatcher.RemoveListener(EventKey.Boxed(EventGlobal.E_ScreenshotPreview), onPreview);
    }

    public void ShowPhotoPreview(Texture2D image)
    {
        ArgumentNullException.ThrowIfNull(image);
        if (photo != null)
        {
            photo.Color = Color.White;
            photo.Sprite = new Sprite(image, new Rect(0, 0, image.Width, image.Height), "photo");
            photo.SetNativeSize();
            var rt = photo.RectTransform;
            // Anchors from zero to one with zero offsets stretch the photo over its parent. This
            // comes after SetNativeSize so that the stretch has the last word on the size.
            rt.AnchorMin = Vector2.Zero;
            rt.AnchorMax = Vector2.One;
            rt.AnchoredPosition = Vector2.Zero;
            rt.OffsetMin = Vector2.Zero;
            rt.OffsetMax = Vector2.Zero;
        }
        // The cast keeps the fraction: a 1920 by 1080 window gives about 1.78, where integer
        // division would give 1.
        var aspect = (float)Screen.Width / Screen.Height;
        foreach (var f in new[] { _ratioFitter, _ratioFitter1, _ratioFitter2 })
            if (f != null) f.AspectRatio = aspect;
    }

    public void LoadScreenShotPreview(IEvent evt)
    {
        // A null event or a payload that is not a texture is logged, and the photo shown before
        // stays.
        if (evt?.data is Texture2D image) ShowPhotoPreview(image);
        else Log.Error("cam == null LoadScreenShotPreview");
    }

    private void OnAppBackButton() => OnBackButton();

    private void OnShareButton()
    {
        if (closing) return;
        SFXManager.PlaySFX("photo_save");
        // The save event goes out ahead of the share event; swapped, sharing would be requested
        // before the save.
        dispatcher.Dispatch(EventKey.Boxed(EventGlobal.E_SaveScreenshot));
        dispatcher.Dispatch(EventKey.Boxed(EventGlobal.E_DoShare));
        Close();
    }

    private void OnBackButton()
    {
        if (closing) return;
        SFXManager.PlaySFX("button");
        Close();
    }

    /// <summary>
    /// Does not test the flag itself: the callers check closing first, before they play a sound or
    /// dispatch anything.
    /// </summary>
    private void Close()
    {
        closing = true;
        Hide(() => dispatcher.Dispatch(EventKey.Boxed(EventGlobal.E_DestroyResourcePrefabCommand), new ResourcePrefabModel(UIScreenResourcePath.UISharePopUp)));
    }
}
