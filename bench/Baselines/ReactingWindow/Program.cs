using Raylib_cs;
using Sortie.Baselines;

// The quickest answer to a press a raylib window paced like the game's can give: every press flips the whole
// window's colour, drawn in the frame that follows the poll that saw it. With --report-presses FILE it writes
// the presses seen so far to FILE once its first frame is up (so a measuring program knows when to begin) and
// again at the end.
var (frames, width, height) = FramePacer.ReadArgs(args);
var report = Array.IndexOf(args, "--report-presses") is var r and >= 0 && r + 1 < args.Length ? args[r + 1] : null;
FramePacer.Open(width, height, "Reacting");
var colours = new[] { new Color(200, 228, 245, 255), new Color(40, 60, 90, 255) };
var presses = 0;
var shown = 0;

// raylib compares each poll with the one before, so a press is caught at the poll that saw it, not at the frame.
void Polled()
{
    if (Raylib.IsMouseButtonPressed(MouseButton.Left))
    {
        presses++;
    }
}

void Draw()
{
    Raylib.ClearBackground(colours[presses % 2]);
    if (shown++ == 1 && report is not null)
    {
        File.WriteAllText(report, "0\n");
    }
}

FramePacer.Run(frames, Draw, FramePacer.Screenshot(args), Polled);
if (report is not null)
{
    File.WriteAllText(report, presses + "\n");
}
