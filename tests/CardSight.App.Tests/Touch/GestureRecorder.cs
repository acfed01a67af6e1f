using System.Globalization;
using System.Numerics;
using CardSight.Framework;

namespace CardSight.App.Tests.Touch;

/// <summary>Listens to the five gesture events and writes each as a short line, grouped by frame.</summary>
internal sealed class GestureRecorder
{
    private readonly List<string> current = [];

    public GestureRecorder(IEventDispatcher dispatcher)
    {
        foreach (var e in new[] { EventGlobal.E_TouchAndMouseGestures_Zoom, EventGlobal.E_TouchAndMouseGestures_Drag, EventGlobal.E_TouchAndMouseGestures_Swipe, EventGlobal.E_TouchAndMouseGestures_Tap, EventGlobal.E_TouchAndMouseGestures_Hold })
            dispatcher.AddListener(EventKey.Boxed(e), Record);
    }

    /// <summary>The payload objects, in the order they were raised.</summary>
    public List<object> Models { get; } = [];

    /// <summary>Lines of the frame so far, then cleared: "Drag Start (100, 200) d(0, 0)" or "Zoom Action (..) (..)".</summary>
    public string TakeFrame()
    {
        var s = string.Join("; ", current);
        current.Clear();
        return s;
    }

    private void Record(IEvent e)
    {
        Models.Add(e.data!);
        current.Add(e.data switch
        {
            DragModel d => $"Drag {S(d.stateT)} {P(d.point1)} d{P(d.point1Delta)}",
            ZoomModel z => $"Zoom {S(z.stateT)} {P(z.point1)} {P(z.point2)} d{P(z.point1Delta)} d{P(z.point2Delta)}",
            var other => $"{e.Type} {other}",
        });
    }

    private static string S(TouchControllersState s) => s.ToString()[4..];

    private static string P(Vector3 v)
    {
        Assert.Equal(0f, v.Z);
        return string.Create(CultureInfo.InvariantCulture, $"({v.X:0.##}, {v.Y:0.##})");
    }
}
