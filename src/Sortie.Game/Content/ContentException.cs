/*
 * Composes the whole message before the base constructor runs, which is why the composing method
 * is static: a heading with the fault count, then each fault on its own line. The report stays
 * available for callers that want faults singly.
 */
using System.Text;

namespace Quarn;

/// <summary>The content folder failed validation; the game does not start on broken content.</summary>
public sealed class ContentException : Exception
{
    public ContentException(ContentReport report)
        : base(Describe(report)) => Report = report;

    public ContentReport Report { get; }

    private static string Describe(ContentReport report)
    {
        var text = new StringBuilder();
        text.Append("The content in '").Append(report.Directory).Append("' has ").Append(report.Faults.Count)
            .Append(report.Faults.Count == 1 ? " fault:" : " faults:");
        foreach (var fault in report.Faults)
        {
            text.Append('\n').Append(fault);
        }

        return text.ToString();
    }
}
