using System.CommandLine;
using System.CommandLine.Invocation;

namespace Sortie.Desktop;

/// <summary>
/// What <c>sortie --version</c> does: prints <see cref="SortieVersion.Text"/>. The library's own action prints the
/// version of whatever assembly started the process, which is the test host when the command runs in-process.
/// </summary>
internal sealed class VersionAction(TextWriter output) : SynchronousCommandLineAction
{
    public override bool ClearsParseErrors => true;

    public override int Invoke(ParseResult parseResult)
    {
        output.WriteLine(SortieVersion.Text);
        return 0;
    }
}
