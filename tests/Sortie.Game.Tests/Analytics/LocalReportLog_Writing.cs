/*
 * Exercises the local report log directly, without going through the manager's level events. Each
 * report becomes one JSON line that is kept in memory and, when the world has a data folder,
 * appended to a file. The tests cover the line format, running without a folder, an append that
 * fails and later works again, and the refusal of incomplete reports. Failed writes must not lose
 * lines from memory, and refused reports must not add any.
 */
using System.Globalization;
using System.Text.Json;
using Quarn;
using Sortie.Engine.Core;
using Sortie.Engine.Hosting;

namespace Sortie.Game.Tests.Analytics;

public sealed class LocalReportLog_Writing
{
    /// <summary>
    /// The full set of permitted field names: a report that gains any other field fails the test
    /// until the name is added here.
    /// </summary>
    private static readonly HashSet<string> KnownFields =
    [
        "sink", "kind", "time", "name", "isTutorial", "missionType", "missionName", "missionId", "userScore", "missionAttempt", "reward",
    ];

    [Fact]
    public void Every_report_is_one_compact_json_line_stamped_with_the_wall_clock_and_nothing_else()
    {
        using var rig = new AnalyticsRig();
        var log = new LocalReportLog(rig.World);
        // Frames run between creating the log and writing to it, and none after, so the clock read
        // below still shows the time of writing.
        rig.Host.Step(90);

        log.GameStarted();
        log.MissionStarted(false, "level", "level_1", "1", 1);
        log.MissionCompleted(false, "level", "level_1", "1", 0, 1, rig.Manager.GetReward());
        log.MissionFailed(false, "level", "level_1", "1", 0, 1);
        log.MissionAbandoned(false, "level", "level_1", "1", 0, 1);
        // The line break must be escaped or this report would take two lines. The lone surrogate
        // cannot be encoded, so it is read back as U+FFFD.
        log.LogEvent("two\nlines, \"quoted\", half a pair \uD800");

        var lines = File.ReadAllLines(rig.ReportFile);
        Assert.Equal(log.Lines, lines);
        Assert.Equal(6, lines.Length);
        var expectedTime = rig.Host.WallClock.UtcNow;
        foreach (var line in lines)
        {
            // These two patterns betray indented or spaced JSON. The quoted word in the last event
            // does not trip them, because its quote is escaped and so does not directly follow the
            // comma and space.
            Assert.DoesNotContain("\": ", line, StringComparison.Ordinal);
            Assert.DoesNotContain(", \"", line, StringComparison.Ordinal);
            using var doc = JsonDocument.Parse(line);
            Assert.All(doc.RootElement.EnumerateObject(), p => Assert.Contains(p.Name, KnownFields));
            var time = DateTime.Parse(doc.RootElement.GetProperty("time").GetString()!, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal);
            // The tolerance leaves room for precision lost when the time is written as text.
            Assert.Equal(expectedTime, time, TimeSpan.FromMilliseconds(1));
        }

        using var last = JsonDocument.Parse(lines[^1]);
        Assert.Equal("two\nlines, \"quoted\", half a pair \uFFFD", last.RootElement.GetProperty("name").GetString());
    }

    [Fact]
    public void Without_a_data_folder_the_lines_stay_in_memory()
    {
        var host = new HeadlessHost();
        var log = new LocalReportLog(host.World);

        log.LogEvent("level_started");

        Assert.Null(log.FilePath);
        var line = Assert.Single(log.Lines);
        Assert.Contains("\"name\":\"level_started\"", line, StringComparison.Ordinal);
    }

    [Fact]
    public void A_file_that_cannot_be_written_warns_once_keeps_the_reports_and_recovers()
    {
        using var rig = new AnalyticsRig();
        var log = new LocalReportLog(rig.World);
        Directory.CreateDirectory(rig.ReportFile); // a folder where the file should be: every append fails

        log.LogEvent("a");
        log.LogEvent("b");

        Assert.Equal(2, log.Lines.Count);
        // Two appends failed but one warning is expected, so a lasting fault does not fill the
        // log.
        Assert.Single(rig.World.Log.Entries, e => e.Level == LogLevel.Warn && e.Message.Contains(LocalReportLog.FileName, StringComparison.Ordinal));

        Directory.Delete(rig.ReportFile);
        log.LogEvent("c");

        // The file gets only c: reports a and b are not written later, but remain in memory, which
        // makes three lines there.
        Assert.Equal(["c"], rig.Events());
        Assert.Equal(3, log.Lines.Count);
    }

    [Fact]
    public void Reports_missing_what_names_them_are_refused()
    {
        var log = new LocalReportLog(new HeadlessHost().World);

        Assert.Throws<ArgumentNullException>(() => log.LogEvent(null!));
        Assert.Throws<ArgumentNullException>(() => log.MissionStarted(false, "level", null!, "1", 1));
        // Assert.Throws wants the exact type, so an empty name must give ArgumentException itself
        // and not a type derived from it.
        Assert.Throws<ArgumentException>(() => new VirtualCurrency("", "soft", 1));
        // The refused calls must throw before anything is stored, or a partial report would be
        // left here.
        Assert.Empty(log.Lines);
    }
}
