using System.Globalization;
using CardSight.Engine;

namespace CardSight.App;

/// <summary>Shows its label in capitals (in the current culture's rules) whenever it is enabled.</summary>
public sealed class UITextToUpper : Behaviour
{
    protected override void OnEnable()
    {
        var label = GetComponent<Text>();
        if (label != null) label.Value = label.Value.ToUpper(CultureInfo.CurrentCulture);
    }
}
