using System.Runtime.InteropServices;

namespace Sortie.Desktop;

public static partial class Program
{
    public static int Main(string[] args)
    {
        if (OperatingSystem.IsWindows())
        {
            // The Windows build is a window program, which gets no console of its own; started from a terminal,
            // `sortie --help` and `sortie validate` still print there. Double-clicked, there is none to attach to.
            AttachConsole(AttachParentProcess);
        }

        return SortieCommand.Run(args, Console.Out, Console.Error);
    }

    private const int AttachParentProcess = -1;

    [LibraryImport("kernel32.dll", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(int processId);
}
