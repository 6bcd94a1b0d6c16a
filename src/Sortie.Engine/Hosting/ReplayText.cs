using System.Globalization;
using System.Text;
using Sortie.Engine.Storage;

namespace Sortie.Engine.Hosting;

/// <summary>
/// The replay file's text: a header of one value a line, then the frames (a "d" line for one of a new length, an "f" line for a run of the same length, each after the inputs queued before it), with a hash
/// line once a second and an end line. Every hash line and the end line carry a checksum of the file's bytes
/// before them, so damage is found where it is, and a file cut short by a killed run still plays up to its
/// last good second.
/// </summary>
internal static class ReplayText
{
    public const string Magic = "sortie-replay";
    public const int FormatVersion = 1;

    public static readonly CultureInfo Culture = CultureInfo.InvariantCulture;

    public static string Number(double value) => value.ToString("R", Culture);

    public static string Number(float value) => value.ToString("R", Culture);

    public static string Hex(ulong value) => value.ToString("x16", Culture);

    /// <summary>The first eight bytes of the running SHA-256, as hex.</summary>
    public static string Checksum(Sha256 running)
    {
        Span<byte> digest = stackalloc byte[Sha256.HashSizeInBytes];
        running.Current(digest);
        return Convert.ToHexStringLower(digest[..8]);
    }

    public static byte[] Bytes(string line) => Encoding.UTF8.GetBytes(line + "\n");
}
