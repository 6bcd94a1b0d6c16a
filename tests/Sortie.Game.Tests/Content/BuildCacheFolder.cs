using System.Runtime.CompilerServices;
using Quarn;

namespace Sortie.Game.Tests.Content;

/// <summary>The tests keep the content's schema passes beside their own build, not in the user's cache.</summary>
internal static class BuildCacheFolder
{
    [ModuleInitializer]
    internal static void KeepBesideTests() => SchemaPasses.Folders = [AppContext.BaseDirectory];
}
