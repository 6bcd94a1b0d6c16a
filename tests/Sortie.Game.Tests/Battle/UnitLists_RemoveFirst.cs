using Quarn;

namespace Sortie.Game.Tests.Battle;

/// <summary>Taking a unit off a list leaves the list as List.Remove would: the first entry of it gone, the rest in order.</summary>
public class UnitLists_RemoveFirst
{
    /// <summary>Random lists over a few objects, so that most hold some twice and some not at all.</summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Leaves_the_list_as_List_Remove_does(int seed)
    {
        var random = new Random(seed);
        var pool = Enumerable.Range(0, 6).Select(i => new object()).ToArray();
        for (var round = 0; round < 200; round++)
        {
            var entries = Enumerable.Range(0, random.Next(0, 9)).Select(_ => pool[random.Next(pool.Length)]).ToList();
            var expected = entries.ToList();
            var item = pool[random.Next(pool.Length)];

            var removed = UnitLists.RemoveFirst(entries, item);

            Assert.Equal(expected.Remove(item), removed);
            Assert.Equal(expected, entries);
        }
    }
}
