using Sortie.Desktop.Tests.Support;

namespace Sortie.Desktop.Tests.Window;

/// <summary>
/// The tests that open the window. They run one at a time: without a window manager every window opens at
/// the same place, and a click meant for one would land on another.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection : ICollectionFixture<UntouchedRun>
{
    public const string Name = "Window";
}
