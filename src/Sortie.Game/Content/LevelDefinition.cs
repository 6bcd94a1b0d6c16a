using System.Numerics;

namespace Quarn;

/// <summary>A level template as read from _Levels/&lt;name&gt;.json; the builder makes its scene tree from this.</summary>
public sealed class LevelDefinition
{
    public required string Name { get; init; }

    /// <summary>Null leaves the level's own default.</summary>
    public int? SoldierTypeCount { get; init; }

    public int StartDealCount { get; init; }

    public bool Completed { get; init; }

    /// <summary>The time limit in seconds that the level timer counts down; null for a level without one.</summary>
    public float? LevelTime { get; init; }

    public required IReadOnlyList<LevelWaveDefinition> LevelWaves { get; init; }

    public required IReadOnlyList<TutorialTrayDefinition> TutorialTrays { get; init; }

    public required IReadOnlyList<ForcedMoveDefinition> ForcedMoves { get; init; }

    /// <summary>Trays in board order.</summary>
    public required IReadOnlyList<TrayDefinition> Trays { get; init; }

    public Vector3 WavesPosition { get; init; }

    public required MechanicsDefinition Mechanics { get; init; }

    public required string Environment { get; init; }

    /// <summary>A welcome notice of the sub-level's own, outside any tutorial; null when it has none.</summary>
    public WelcomeNoticeDefinition? Welcome { get; init; }

    /// <summary>The level's tutorial; null when it has none.</summary>
    public TutorialDefinition? Tutorial { get; init; }

    /// <summary>Places on all trays together.</summary>
    public int TotalPlaces
    {
        get
        {
            var total = 0;
            foreach (var tray in Trays)
            {
                total += tray.Places.Count;
            }

            return total;
        }
    }
}
