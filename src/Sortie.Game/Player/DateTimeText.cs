using System.Globalization;
using Sortie.Engine.Core;

namespace Quarn;

/// <summary>
/// The saved form of a local date and time: "MM/dd/yyyy HH:mm:ss", the same on every machine whatever
/// its locale, so a save written under one language reads back under another.
/// </summary>
public static class DateTimeText
{
    public const string Format = "MM/dd/yyyy HH:mm:ss";

    public static string Write(DateTime localTime) => localTime.ToString(Format, CultureInfo.InvariantCulture);

    /// <summary>
    /// Reads a saved time. Empty text means "now"; so does text that cannot be read, with a log line,
    /// since a damaged value must not stop the game.
    /// </summary>
    public static DateTime Read(string? text, DateTime now, Log? log = null)
    {
        if (string.IsNullOrEmpty(text))
        {
            return now;
        }

        if (DateTime.TryParseExact(text, Format, CultureInfo.InvariantCulture, DateTimeStyles.None, out var exact))
        {
            return exact;
        }

        log?.Warn($"Saved time '{text}' is not readable; using the current time.");
        return now;
    }
}
