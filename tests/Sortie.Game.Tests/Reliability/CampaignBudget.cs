using System.Globalization;

namespace Sortie.Game.Tests.Reliability;

/// <summary>How much a campaign does: its short CI form unless an environment variable asks for more.</summary>
internal static class CampaignBudget
{
    public static int Read(string variable, int fallback) =>
        int.TryParse(Environment.GetEnvironmentVariable(variable), NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : fallback;
}
