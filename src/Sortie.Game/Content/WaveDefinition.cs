namespace Quarn;

/// <summary>A wave template as read from Waves/&lt;name&gt;.json: its enemies in formation order.</summary>
public sealed class WaveDefinition
{
    public required string Name { get; init; }

    public required IReadOnlyList<EnemyDefinition> Enemies { get; init; }
}
