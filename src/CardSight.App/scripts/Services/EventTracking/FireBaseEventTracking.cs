namespace CardSight.App;

public sealed class FireBaseEventTracking : IEventTracking
{
    public void LogEvent(string name) { }
    public void LogEvents(string name, CardSight.Analytics.AnalyticsParameter[] parameters) { }
    public void LogParameterInt(string name, string parameterName, int value) { }
    public void LogParameterDouble(string name, string parameterName, double value) { }
    public void LogParameterLong(string name, string parameterName, long value) { }
    public void LogParameterString(string name, string parameterName, string value) { }
    public void LogEventCurrentScreen(string screenName, string screenClass) { }
}
