using Raylib_cs;
using Sortie.Baselines;

// The least a raylib window costs on this machine: open, clear each frame, close.
var (frames, width, height) = FramePacer.ReadArgs(args);
FramePacer.Open(width, height, "Empty");
var sky = new Color(200, 228, 245, 255);
FramePacer.Run(frames, () => Raylib.ClearBackground(sky), FramePacer.Screenshot(args));
