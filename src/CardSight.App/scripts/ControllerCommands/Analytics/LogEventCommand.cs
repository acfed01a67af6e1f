/*
 * Takes the payload of an analytics event and makes one tracking call from it. A bare string is
 * logged as a name without parameters, while an EventInfo goes to Forward, which picks the
 * tracking method by the flag its constructor set. The command keeps nothing between events; what
 * is to be logged travels in the payload.
 */
using CardSight.Analytics;

namespace CardSight.App;

/// <summary>Turns an analytics request raised on the event bus into one call of the event tracking service.</summary>
public sealed class LogEventCommand : BaseCommand
{
    public override void Execute()
    {
        // A payload of another type, or null, matches no case and is dropped without a log line.
        switch (eventData.data)
        {
            case string name:
                eventTracking.LogEvent(name);
                break;
            case EventInfo info:
                Forward(info);
                break;
        }
    }

    private void Forward(EventInfo info)
    {
        // The first flag set wins, so the order matters only if a caller sets further flags by
        // hand. For example, EventInfo("a", "b", 5) has only isInt set and ends in LogParameterInt
        // with 5.
        if (info.isParameters) eventTracking.LogEvents(info.name, info.parameters ?? []);
        else if (info.isInt) eventTracking.LogParameterInt(info.name, info.parameterName, info.intValue);
        else if (info.isDouble) eventTracking.LogParameterDouble(info.name, info.parameterName, info.doubleValue);
        else if (info.isLong) eventTracking.LogParameterLong(info.name, info.parameterName, info.longValue);
        else if (info.isString) eventTracking.LogParameterString(info.name, info.parameterName, info.stringValue);
        else eventTracking.LogEvent(info.name);
    }

    /// <summary>An analytics event: a name, and either one parameter or several at once.</summary>
    public sealed class EventInfo
    {
        public string name;
        public string parameterName = string.Empty;
        public int intValue;
        public double doubleValue;
        public long longValue;
        public string stringValue = string.Empty;
        public AnalyticsParameter[]? parameters;
        /// <summary>
        /// The flags, not the values, tell which kind was given, so a parameter of 0 or an empty
        /// string is still sent. With no flag set, only the name is logged.
        /// </summary>
        public bool isParameters;
        public bool isInt;
        public bool isDouble;
        public bool isLong;
        public bool isString;

        public EventInfo(string name)
        {
            this.name = name;
        }

        public EventInfo(string name, AnalyticsParameter[] parameters)
            : this(name)
        {
            this.parameters = parameters;
            isParameters = true;
        }

        public EventInfo(string name, string parameterName, int value)
            : this(name)
        {
            this.parameterName = parameterName;
            intValue = value;
            isInt = true;
        }

        public EventInfo(string name, string parameterName, double value)
            : this(name)
        {
            this.parameterName = parameterName;
            doubleValue = value;
            isDouble = true;
        }

        public EventInfo(string name, string parameterName, long value)
            : this(name)
        {
            this.parameterName = parameterName;
            longValue = value;
            isLong = true;
        }

        public EventInfo(string name, string parameterName, string value)
            : this(name)
        {
            this.parameterName = parameterName;
            stringValue = value;
            isString = true;
        }
    }
}
