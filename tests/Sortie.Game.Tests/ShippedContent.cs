using Quarn;

namespace Sortie.Game.Tests;

/// <summary>The shipped content, read once, and its sub-levels as a table for theories.</summary>
internal static class ShippedContent
{
    public static GameContent Content { get; } = GameContent.Load();

    /// <summary>Every shipped sub-level once, in catalogue order.</summary>
    public static TheoryData<string> SubLevels()
    {
        var data = new TheoryData<string>();
        foreach (var name in Quarn.Simulation.SubLevels(Content, null))
        {
            data.Add(name);
        }

        return data;
    }
}
