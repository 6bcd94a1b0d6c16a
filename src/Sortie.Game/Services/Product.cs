namespace Quarn;

/// <summary>What a player receives, as the publisher's services record it: a bundle of currencies.</summary>
public sealed record Product
{
    public Product(IReadOnlyList<VirtualCurrency> virtualCurrencies)
    {
        ArgumentNullException.ThrowIfNull(virtualCurrencies);
        for (var i = 0; i < virtualCurrencies.Count; i++)
        {
            if (virtualCurrencies[i] is null)
            {
                throw new ArgumentException($"Virtual currency {i} of a product is null.", nameof(virtualCurrencies));
            }
        }

        VirtualCurrencies = virtualCurrencies;
    }

    public IReadOnlyList<VirtualCurrency> VirtualCurrencies { get; }
}
