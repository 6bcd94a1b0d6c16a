/*
 * Checks ShuffleList on lists too short to shuffle, and that it is uniform over many shuffles of
 * three items.
 */
namespace Sortie.Game.Tests.Board;

public class Level_ShuffleList
{
    [Theory]
    [InlineData(new int[0])]
    [InlineData(new[] { 7 })]
    public void A_list_of_fewer_than_two_comes_back_unchanged(int[] items)
    {
        var f = new BoardFixture(BoardFixture.Define(BoardFixture.Grid(1, 2)));
        var list = items.ToList();

        // The very list passed in is returned, not a copy.
        Assert.Same(list, f.Level.ShuffleList(list));
        Assert.Equal(items, list);
    }

    [Fact]
    public void Every_order_of_three_comes_up_about_equally_often()
    {
        var f = new BoardFixture(BoardFixture.Define(BoardFixture.Grid(1, 2)));
        var counts = new Dictionary<string, int>();
        for (var i = 0; i < 6000; i++)
        {
            // A fresh list each round, since shuffling the previous result again would hide a
            // bias.
            var list = f.Level.ShuffleList(new List<int> { 0, 1, 2 });
            var key = string.Join(",", list);
            counts[key] = counts.GetValueOrDefault(key) + 1;
        }

        // The identity among them: a shuffle that always moves every element is not uniform.
        Assert.Equal(6, counts.Count);
        // 6000 shuffles over six orders is 1000 each; the 150 either way is about five standard
        // deviations.
        Assert.All(counts.Values, c => Assert.InRange(c, 850, 1150));
    }
}
