/*
 * Writes more events and crash reports than their size limits allow, into a temporary folder of
 * its own, and checks that each log is rotated into one older file. The folder is deleted at the
 * end even when an assert fails.
 */
using Biomus.Game.Analytics;

namespace Biomus.Game.Tests;

public class LogRotationTests
{
    [Fact]
    public void ALogPastItsSizeIsSetAsideAndOnlyOneOlderFileIsKept()
    {
        using var host = new Biomus.Engine.HeadlessHost();
        string dir = Path.Combine(Path.GetTempPath(), "biomus-rot-" + Guid.NewGuid().ToString("N")[..10]);
        try
        {
            var svc = new LocalAnalyticsService(dir) { MaxBytes = 2000 };
            for (int i = 0; i < 200; i++) svc.LogEvent("EVENT_" + i);
            string file = svc.FilePath, older = LogRotation.OlderPath(file);
            Assert.InRange(new FileInfo(file).Length, 1, 2000);
            Assert.InRange(new FileInfo(older).Length, 1, 2000);
            Assert.Equal(new[] { Path.GetFileName(file), Path.GetFileName(older) }, Directory.GetFiles(dir).Select(Path.GetFileName).Order());
            // nothing is lost between the two files, and the newest event is in the current one
            var events = LocalAnalyticsService.ReadAll(older).Concat(LocalAnalyticsService.ReadAll(file)).Select(e => e.name).ToList();
            Assert.Equal("EVENT_199", events[^1]);
            // The survivors must be an unbroken run ending at the last event: if 60 are left, they
            // are EVENT_140 to EVENT_199 in order. Older events may be gone, since only one older
            // file is kept.
            Assert.Equal(Enumerable.Range(200 - events.Count, events.Count).Select(i => "EVENT_" + i), events);

            var crashes = new LocalCrashService(dir) { MaxBytes = 1500 };
            for (int i = 0; i < 40; i++) crashes.Report(new CrashReport(DateTime.Now, false, "E", "m" + i, "s", "p", ""));
            Assert.InRange(new FileInfo(crashes.FilePath).Length, 1, 1500);
            Assert.True(File.Exists(LogRotation.OlderPath(crashes.FilePath)));
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }
}
