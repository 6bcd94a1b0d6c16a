using Quarn;
using Sortie.Engine.Storage;

namespace Sortie.Desktop;

/// <summary><c>sortie device-id</c>: prints the install identifier, made now if this machine has none yet.</summary>
internal static class DeviceIdCommand
{
    public static int Run(string? dataDirectory, TextWriter output, TextWriter error)
    {
        var id = LocalAttribution.ReadOrCreateInstallId(dataDirectory ?? DataFolder.DefaultDataDirectory(), out var problem);
        if (problem is not null)
        {
            // The identifier printed would not be the one the game uses next time: say so, and fail.
            error.WriteLine(problem);
            output.WriteLine(id);
            return 1;
        }

        output.WriteLine(id);
        return 0;
    }
}
