using CsCheck;
using Quarn;
using Xunit.Abstractions;

namespace Sortie.Game.Tests.Reliability;

/// <summary>
/// The campaign: seeded scripts of random screen presses, presses around the trays, the bot's moves, Esc,
/// restart and "next" at random frames, played from every catalogue level of the shipped content with
/// the board's rules checked after every frame, and every attempt played out to its end. A failing
/// script is shrunk and printed with its seed. CI runs a few scripts per level; set SORTIE_CAMPAIGN to
/// a number of seconds per level for a longer run, and SORTIE_CAMPAIGN_SEED to replay a printed seed.
/// </summary>
public class Campaign_Monkey(ITestOutputHelper output)
{
    private const int ShortScripts = 2;

    private static readonly Gen<MonkeyAct> Act = Gen.Select(Gen.Int[0, 99], Gen.Float[0f, 1f], Gen.Float[0f, 1f], Gen.Int[1, 40],
        (kind, x, y, frames) => new MonkeyAct(MonkeyAct.KindOf(kind), x, y, frames));

    private static readonly Gen<MonkeyAct[]> Script = Act.Array[20, 160];

    public static TheoryData<int> CatalogueLevels()
    {
        var data = new TheoryData<int>();
        for (var i = 0; i < ShippedContent.Content.Levels.Levels.Length; i++)
        {
            data.Add(i);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(CatalogueLevels))]
    public void Random_play_keeps_every_board_rule_and_every_attempt_ends(int catalogueLevel)
    {
        var seconds = CampaignBudget.Read("SORTIE_CAMPAIGN", 0);
        var seed = Environment.GetEnvironmentVariable("SORTIE_CAMPAIGN_SEED");
        var tally = new MonkeyTally();

        Script.Sample(
            acts => new MonkeyRun(ShippedContent.Content, catalogueLevel, tally).Play(acts),
            writeLine: output.WriteLine,
            seed: string.IsNullOrEmpty(seed) ? null : seed,
            iter: seconds > 0 ? -1 : ShortScripts,
            time: seconds > 0 ? seconds : -1,
            threads: 1,
            print: MonkeyAct.Describe);

        output.WriteLine(tally.ToString());
        Assert.True(tally.Presses > 0 && tally.LevelStarts > 0, tally.ToString());
    }
}
