namespace Sortie.Engine.Hosting;

/// <summary>A saved value the run started with: an integer, or a string when <see cref="Text"/> is set.</summary>
public readonly record struct ReplayPreference(string Key, int Number, string? Text);
