namespace Quarn;

/// <summary>An amount of one of the game's currencies, as the publisher's services record it.</summary>
public sealed record VirtualCurrency
{
    public VirtualCurrency(string name, string type, int amount)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentException.ThrowIfNullOrEmpty(type);
        Name = name;
        Type = type;
        Amount = amount;
    }

    public string Name { get; }

    /// <summary>"soft" for currency earned in play, "hard" for bought.</summary>
    public string Type { get; }

    public int Amount { get; }
}
