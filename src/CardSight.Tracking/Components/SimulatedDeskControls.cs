using System.Numerics;
using CardSight.Engine;

namespace CardSight.Tracking.Components;

/// <summary>
/// Mouse and keyboard on the simulated desk, so a card can be taken away and brought back by hand: F1 to F6 take
/// a card off the desk or put it back, F7 holds the camera still or lets it move again, and a drag with Alt held
/// slides the card under the pointer. Alt and the function keys stay clear of text fields and screen taps.
/// </summary>
public sealed class SimulatedDeskControls : Behaviour
{
    private const int CardKeys = 6;

    public CameraFrameSource? frameSource;

    public CameraFrameBackground? background;

    private volatile int dragged = -1;
    private Vector2 lastPixel;
    private bool dragging;

    protected override void Update()
    {
        if (!IsAlive(frameSource)) frameSource = GetComponent<CameraFrameSource>();
        if (!IsAlive(background)) background = GetComponent<CameraFrameBackground>();
        if (frameSource?.Desk == null) return;
        for (var i = 0; i < CardKeys; i++)
        {
            if (!Input.GetKeyDown(Key.F1 + i)) continue;
            var card = i;
            frameSource.OnDesk(d =>
            {
                if (card < d.Cards.Count) d.ToggleCard(card);
            });
        }
        if (Input.GetKeyDown(Key.F7)) frameSource.OnDesk(d => d.CameraMoving = !d.CameraMoving);
        Drag();
    }

    private void Drag()
    {
        if (background?.Frame == null || GetComponent<Camera>() is not { } camera) return;
        var pixel = FramePixel(camera, Input.PointerPosition);
        if (Input.PointerDown && Input.GetKey(Key.LeftAlt))
        {
            dragging = true;
            lastPixel = pixel;
            dragged = -1;
            frameSource!.OnDesk(d => dragged = d.CardAt(pixel.X, pixel.Y));
            return;
        }
        if (!dragging) return;
        if (!Input.PointerHeld)
        {
            dragging = false;
            return;
        }
        if (pixel == lastPixel) return;
        var from = lastPixel;
        lastPixel = pixel;
        frameSource!.OnDesk(d =>
        {
            if (dragged >= 0) d.DragCard(dragged, from, pixel);
        });
    }

    private Vector2 FramePixel(Camera camera, Vector2 screen)
    {
        var r = camera.PixelRect;
        return background!.ViewportToFramePixel(new Vector2((screen.X - r.X) / r.Width, (screen.Y - r.Y) / r.Height));
    }
}
