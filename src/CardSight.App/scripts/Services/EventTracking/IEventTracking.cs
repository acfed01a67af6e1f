namespace CardSight.App;

/// <summary>The one door to the analytics SDK; events wait (briefly) until the SDK is ready.</summary>
public interface IEventTracking
{
    void LogEvent(string name);

    void LogEvents(string name, CardSight.Analytics.AnalyticsParameter[] parameters);

    void LogParameterInt(string name, string parameterName, int value);

    void LogParameterDouble(string name, string parameterName, double value);

    void LogParameterLong(string name, string parameterName, long value);

    void LogParameterString(string name, string parameterName, string value);

    void LogEventCurrentScreen(string screenName, string screenClass);
}
