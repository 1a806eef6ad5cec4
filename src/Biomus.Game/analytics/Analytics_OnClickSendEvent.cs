using Biomus.Engine;

namespace Biomus.Game.Analytics;

/// <summary>Sends its configured event, with its parameters, when its object is clicked.</summary>
public sealed class Analytics_OnClickSendEvent : Component, IClickHandler
{
    public string eventName = "";
    public AnalyticsEventer_Parameter[] parameters = Array.Empty<AnalyticsEventer_Parameter>();

    public void OnClick() => LogEvent();

    public void LogEvent() => AnalyticsEventer.AddLog(eventName, parameters);
}
