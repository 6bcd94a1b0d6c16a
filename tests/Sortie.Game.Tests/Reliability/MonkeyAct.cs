using System.Globalization;
using System.Text;

namespace Sortie.Game.Tests.Reliability;

/// <summary>One step of a campaign script: what the monkey does, where (as fractions), and how many frames it then lets run.</summary>
internal readonly record struct MonkeyAct(MonkeyKind Kind, float X, float Y, int Frames)
{
    public static MonkeyKind KindOf(int roll) => roll switch
    {
        < 30 => MonkeyKind.Screen,
        < 52 => MonkeyKind.Tray,
        < 72 => MonkeyKind.Bot,
        < 77 => MonkeyKind.Escape,
        < 82 => MonkeyKind.Restart,
        < 87 => MonkeyKind.Next,
        _ => MonkeyKind.Wait,
    };

    /// <summary>The script as a press list a developer can read and replay by hand.</summary>
    public static string Describe(MonkeyAct[] acts)
    {
        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"{acts.Length} acts:");
        foreach (var a in acts)
        {
            text.Append(CultureInfo.InvariantCulture, $" {a.Kind}({a.X:0.###},{a.Y:0.###})x{a.Frames}");
        }

        return text.ToString();
    }
}
