namespace Quarn.TestDevice;

/// <summary>The devices on which the hidden debug menu opens, by advertising identifier.</summary>
public sealed class TestDevicesScriptable
{
    public List<string> IDs = [];

    /// <summary>True when the list holds exactly this identifier (case matters); never for an empty one.</summary>
    public bool CheckIfContains(string? _id)
    {
        if (string.IsNullOrEmpty(_id))
        {
            return false;
        }

        for (var i = 0; i < IDs.Count; i++)
        {
            if (string.Equals(IDs[i], _id, StringComparison.Ordinal))
            {
                return true;
            }
        }

        return false;
    }
}
