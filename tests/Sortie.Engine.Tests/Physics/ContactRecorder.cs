using Sortie.Engine.Core;
using Sortie.Engine.Physics;

namespace Sortie.Engine.Tests.Physics;

/// <summary>Writes every trigger contact its object gets as "self>other".</summary>
internal sealed class ContactRecorder : Component
{
    public List<string> Journal { get; set; } = [];

    /// <summary>Run on each contact, after it is written down.</summary>
    public Action<Collider>? OnContact { get; set; }

    protected internal override void OnTriggerEnter(Collider other)
    {
        Journal.Add($"{Name}>{other.Name}");
        OnContact?.Invoke(other);
    }
}
