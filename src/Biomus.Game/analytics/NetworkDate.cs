using Biomus.Engine;

namespace Biomus.Game.Analytics;

/// <summary>The date sources the counters can use.</summary>
public static class NetworkDate
{
    /// <summary>The source used when neither the component nor the world names one: the network time utility.</summary>
    public static INetworkDate Default { get; set; } = new Internet();

    /// <summary>The web server's date through <see cref="InternetTime"/>; the device time when the request fails.</summary>
    public sealed class Internet : INetworkDate
    {
        public void GetDate(Component owner, Action<DateTime> callback) => InternetTime.GetInternetTimeSafe(owner, callback);
    }

    /// <summary>Answers the device's local time at once, as a failed network request does.</summary>
    public sealed class DeviceDate : INetworkDate
    {
        public void GetDate(Component owner, Action<DateTime> callback) => callback(Clock.Now);
    }
}
