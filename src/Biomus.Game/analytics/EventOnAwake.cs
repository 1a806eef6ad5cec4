using Biomus.Engine;

namespace Biomus.Game.Analytics;

/// <summary>
/// Sends its event once per install when it is created: the event name doubles as the preferences key
/// that remembers it was sent. Without a registered analytics wrapper nothing is sent or stored, so a
/// later creation tries again.
/// </summary>
public sealed class EventOnAwake : Component
{
    public string eventName = "";
    public bool oneshotEvent;
    private readonly string prefixKey = "";

    protected override void Awake()
    {
        if (!oneshotEvent || string.IsNullOrEmpty(eventName)) return;
        string key = prefixKey + eventName;
        if (Prefs.HasKey(key)) return;
        var wrapper = this.Context.Analytics;
        if (wrapper == null) return;
        wrapper.AddLog(new AnalitycsEvent(eventName));
        Prefs.SetInt(key, 1);
    }
}
