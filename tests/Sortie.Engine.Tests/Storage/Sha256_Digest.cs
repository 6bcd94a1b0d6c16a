/*
 * Checks the engine's Sha256 in two ways: against fixed digests of short messages, and against the
 * framework's own SHA256 over many lengths. The second test also feeds the same bytes in random
 * pieces through Append, because the one-shot HashData and the incremental path must agree.
 */
using System.Text;
using Sortie.Engine.Storage;

namespace Sortie.Engine.Tests.Storage;

/// <summary>The game's own SHA-256 must give the standard digest: replay files and the schema passes keep it.</summary>
public sealed class Sha256_Digest
{
    /// <summary>
    /// The last message is 56 bytes long. Padding needs at least 9 more, which no longer fit in one
    /// 64-byte block, so it covers the two-block ending.
    /// </summary>
    [Theory]
    [InlineData("", "e3b0c44298fc1c149afbf4c8996fb92427ae41e4649b934ca495991b7852b855")]
    [InlineData("abc", "ba7816bf8f01cfea414140de5dae2223b00361a396177a9cb410ff61f20015ad")]
    [InlineData("abcdbcdecdefdefgefghfghighijhijkijkljklmklmnlmnomnopnopq", "248d6a61d20638b8e5c026930c3e6039a33ce45964ff2167f6ecedd419db06c1")]
    public void Known_messages_give_the_published_digests(string message, string digest) =>
        Assert.Equal(digest, Convert.ToHexStringLower(Sha256.HashData(Encoding.ASCII.GetBytes(message))));

    [Fact]
    public void Every_length_around_the_block_edges_and_any_split_of_the_input_match_the_framework()
    {
        var random = new Random(7);
        var data = new byte[3000];
        random.NextBytes(data);
        // Steps by 1 up to 200, which passes the edges at 55/56 and 63/64 and their repeats, then
        // by 97 to reach longer inputs cheaply.
        for (var length = 0; length < data.Length; length += length < 200 ? 1 : 97)
        {
            var expected = System.Security.Cryptography.SHA256.HashData(data.AsSpan(0, length));
            Assert.Equal(expected, Sha256.HashData(data.AsSpan(0, length)));

            var split = new Sha256();
            var at = 0;
            while (at < length)
            {
                // Pieces are 0 to 129 bytes: empty, part of a block, or more than two blocks.
                var take = Math.Min(length - at, random.Next(0, 130));
                split.Append(data.AsSpan(at, take));
                at += take;
                if (take % 3 == 0)
                {
                    split.Current(new byte[Sha256.HashSizeInBytes]);
                }
            }

            // A digest read on the way changes nothing of what follows.
            var digest = new byte[Sha256.HashSizeInBytes];
            split.Current(digest);
            Assert.Equal(expected, digest);
            split.Finish(digest);
            Assert.Equal(expected, digest);
        }
    }
}
