using Biomus.Engine;

namespace Biomus.Game.Analytics;

/// <summary>One name/value pair of a game event.</summary>
public sealed class AnalyticsEventer_Parameter
{
    public string parameterName;
    public string parameterValue;

    public AnalyticsEventer_Parameter(string parameterName, string parameterValue)
    {
        this.parameterName = parameterName;
        this.parameterValue = parameterValue;
    }

    public override string ToString() =>
        "Name = <color=cyan>" + parameterName + "</color>    ,    Value = <color=yellow>" + parameterValue + "</color>";
}

/// <summary>An event ready for the service: its name and its text parameters in order.</summary>
public sealed class AnalitycsEvent
{
    public string eventName;
    public readonly List<AnalyticsParameter> parameters = new();

    public AnalitycsEvent(string eventName) { this.eventName = eventName; }
}

/// <summary>The one door through which the game reports its events.</summary>
public static class AnalyticsEventer
{
    /// <summary>
    /// Reports an event the caller keeps and fills again for its next report (a service reads the
    /// parameters during the call only), so a report made on a timer builds no event of its own.
    /// </summary>
    public static void AddLog(AnalitycsEvent ev)
    {
        var wrapper = Analytics.Instance;
        if (wrapper == null) return;
        wrapper.AddLog(ev);
        if (wrapper.debug)
        {
            var text = "EventName = <color=white>" + ev.eventName + "</color>";
            foreach (var p in ev.parameters) text += "\n" + new AnalyticsEventer_Parameter(p.name, p.value);
            Debug.Log(text);
        }
    }

    public static void AddLog(string eventName, params AnalyticsEventer_Parameter[]? eventParameters)
    {
        var wrapper = Analytics.Instance;
        if (wrapper == null) return;

        var ev = new AnalitycsEvent(eventName);
        eventParameters ??= Array.Empty<AnalyticsEventer_Parameter>();
        foreach (var p in eventParameters) ev.parameters.Add(new AnalyticsParameter(p.parameterName, p.parameterValue));
        wrapper.AddLog(ev);

        if (wrapper.debug)
        {
            var text = "EventName = <color=white>" + eventName + "</color>";
            foreach (var p in eventParameters) text += "\n" + p;
            Debug.Log(text);
        }
    }
}
