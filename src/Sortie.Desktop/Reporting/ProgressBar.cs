using System.Globalization;

namespace Sortie.Desktop.Reporting;

/// <summary>A one-line bar on the terminal, redrawn in place as work is done; safe to feed from several threads.</summary>
internal sealed class ProgressBar(TextWriter writer)
{
    private const int Cells = 40;
    private readonly Lock _lock = new();
    private int _shown = -1;

    public void Show(int done, int total)
    {
        var cells = total == 0 ? Cells : (int)((long)done * Cells / total);
        var percent = total == 0 ? 100 : (int)((long)done * 100 / total);
        lock (_lock)
        {
            // Redraw only when the bar or the percentage moves, so a pipe gets a few hundred lines at most.
            var key = (percent * (Cells + 1)) + cells;
            if (key <= _shown)
            {
                return;
            }

            _shown = key;
            writer.Write(string.Create(CultureInfo.InvariantCulture, $"\r[{new string('#', cells)}{new string('.', Cells - cells)}] {percent,3}% {done}/{total} runs"));
            writer.Flush();
        }
    }

    public void Finish()
    {
        lock (_lock)
        {
            writer.WriteLine();
        }
    }
}
