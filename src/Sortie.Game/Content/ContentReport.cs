namespace Quarn;

/// <summary>What a validation of a content folder found.</summary>
public sealed class ContentReport
{
    internal ContentReport(string directory, IReadOnlyList<ContentFault> faults, int filesChecked)
    {
        Directory = directory;
        Faults = faults;
        FilesChecked = filesChecked;
    }

    public string Directory { get; }

    /// <summary>Every fault found, in file order; empty when the content is sound.</summary>
    public IReadOnlyList<ContentFault> Faults { get; }

    /// <summary>How many data files were read (schemas not counted).</summary>
    public int FilesChecked { get; }

    public bool IsValid => Faults.Count == 0;
}
