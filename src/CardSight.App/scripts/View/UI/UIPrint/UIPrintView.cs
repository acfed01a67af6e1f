/*
 * Writes the sheet's bytes to a file in the persistent data folder and passes that path to the
 * share sheet. The screen stays open after printing; the other button hides it and then closes it.
 */
using CardSight.Engine;

namespace CardSight.App;

/// <summary>Offers the printable sheet of cards: written to "print.png" and handed to the share sheet.</summary>
public sealed class UIPrintView : BaseView
{
    public const string PrintFileName = "print.png";

    public TextAsset? PrintImage;
    public Button? noButton;
    public Button? PrintButton;

    public void LoadView()
    {
        AddListenerToButton(noButton, OnNoButton);
        AddListenerToButton(PrintButton, OnPrintButton);
        Show();
    }

    public void OnPrintButton()
    {
        if (PrintImage == null)
        {
            Log.Error("UIPrintView PrintImage == NULL");
            return;
        }
        var file = Path.Combine(Application.PersistentDataPath, PrintFileName);
        try
        {
            // Overwrites the file of an earlier print. A failed write returns before Share, so no
            // missing or half-written file is offered.
            File.WriteAllBytes(file, PrintImage.Bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"UIPrintView could not write {file}: {e.Message}");
            return;
        }
        ShareSheet.Share([file]);
    }

    public void OnNoButton()
    {
        SFXManager.PlaySFX("button");
        Hide(() => CloseScreen(UIScreenResourcePath.UIPrint));
    }
}
