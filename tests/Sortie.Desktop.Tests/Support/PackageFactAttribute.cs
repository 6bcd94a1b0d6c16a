namespace Sortie.Desktop.Tests.Support;

/// <summary>
/// A test of an unpacked release download, named by SORTIE_PACKAGE_DIR (tools/check-package sets it after
/// building and unpacking the archive). Without it the test is skipped: the suite itself builds no packages.
/// </summary>
public sealed class PackageFactAttribute : FactAttribute
{
    public const string Variable = "SORTIE_PACKAGE_DIR";

    public PackageFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable(Variable)))
        {
            Skip = $"No release package to test: {Variable} is not set (tools/check-package sets it).";
        }
    }

    public static string Folder => Environment.GetEnvironmentVariable(Variable) ?? string.Empty;
}
