namespace Quarn;

/// <summary>The reward reported with a completed mission.</summary>
public sealed record Reward
{
    public Reward(Product product)
    {
        ArgumentNullException.ThrowIfNull(product);
        Product = product;
    }

    public Product Product { get; }
}
