namespace Sortie.Desktop.Hosting;

/// <summary>One tap of a press script: when (seconds of play) and where (window pixels from the top left).</summary>
public readonly record struct ScriptedPress(double Seconds, float X, float Y);
