using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Quarn;

/// <summary>
/// The designer's report: every sub-level of the catalogue played headless over many seeds at several skills,
/// summed up per sub-level and skill, with the measured curve (the rank correlation of the middle skill's
/// win rate with the play order) and the checks every shipped sub-level must pass.
/// </summary>
public sealed class SimulationReport
{
    /// <summary>The skills played unless others are asked for; the middle one measures difficulty.</summary>
    public static readonly IReadOnlyList<float> DefaultSkills = [0f, 0.25f, 0.5f, 0.75f, 1f];

    public const int DefaultSeeds = 10;

    /// <summary>The seeds with which the plain bot must win every sub-level.</summary>
    public const int ProofSeeds = 5;

    private SimulationReport(IReadOnlyList<ReportRow> rows, IReadOnlyList<float> skills)
    {
        Rows = rows;
        Skills = skills;
        MiddleSkill = skills[(skills.Count - 1) / 2];
    }

    public IReadOnlyList<ReportRow> Rows { get; }

    public IReadOnlyList<float> Skills { get; }

    /// <summary>The skill whose win rate stands for a sub-level's difficulty.</summary>
    public float MiddleSkill { get; }

    /// <summary>Spearman's rank correlation of the middle skill's win rate with the play order; well below 0 for a rising curve.</summary>
    public double RankCorrelation { get; private set; }

    /// <summary>Sub-levels that the plain bot (skill 1) lost with one of the seeds 1 to <see cref="ProofSeeds"/>.</summary>
    public IReadOnlyList<string> NotAlwaysWon { get; private set; } = [];

    /// <summary>Sub-levels won by a player who never taps (seed 1).</summary>
    public IReadOnlyList<string> WonWithoutTaps { get; private set; } = [];

    /// <summary>Game seconds until a player who never taps loses each sub-level (seed 1), in play order: how long a level lasts at the least.</summary>
    public IReadOnlyList<(string SubLevel, double Seconds)> NoTapSeconds { get; private set; } = [];

    /// <summary>Sub-levels where a run logged an error.</summary>
    public IReadOnlyList<string> WithErrors { get; private set; } = [];

    public int Runs { get; private set; }

    public double GameSeconds { get; private set; }

    public TimeSpan WallTime { get; private set; }

    public int Cores { get; private set; }

    /// <summary>
    /// Plays the catalogue of <paramref name="contentDirectory"/>: each sub-level with seeds 1 to
    /// <paramref name="seeds"/> at each skill, the plain bot also with the proof seeds, and once without taps.
    /// <paramref name="progress"/> hears (done, total) from the worker threads.
    /// </summary>
    public static SimulationReport Run(string contentDirectory, IReadOnlyList<float> skills, int seeds, int cores, Action<int, int>? progress = null)
    {
        ArgumentNullException.ThrowIfNull(skills);
        ArgumentOutOfRangeException.ThrowIfLessThan(seeds, 1);
        if (skills.Count == 0)
        {
            throw new ArgumentException("At least one skill is needed.", nameof(skills));
        }

        var sorted = skills.Distinct().Order().ToArray();
        if (sorted.Any(s => s is < 0f or > 1f))
        {
            throw new ArgumentOutOfRangeException(nameof(skills), "Skills run from 0 to 1.");
        }

        var content = GameContent.Load(contentDirectory);
        var names = Simulation.SubLevels(content, null);
        var jobs = new List<SimulationJob>();
        foreach (var name in names)
        {
            foreach (var skill in sorted)
            {
                for (var seed = 1; seed <= seeds; seed++)
                {
                    jobs.Add(new SimulationJob(name, seed, skill));
                }
            }

            for (var seed = 1; seed <= ProofSeeds; seed++)
            {
                if (!(sorted[^1] == 1f && seed <= seeds))
                {
                    jobs.Add(new SimulationJob(name, seed, 1f));
                }
            }

            jobs.Add(new SimulationJob(name, 1, null));
        }

        var clock = Stopwatch.StartNew();
        var results = SimulationPool.Play(content.Directory, jobs, cores, done => progress?.Invoke(done, jobs.Count));
        clock.Stop();

        var rows = new List<ReportRow>();
        var order = 0;
        foreach (var name in names)
        {
            order++;
            foreach (var skill in sorted)
            {
                var runs = Matching(jobs, results, name, skill, seeds);
                rows.Add(Summarise(order, CatalogueNumber(content, name), name, skill, runs));
            }
        }

        var report = new SimulationReport(rows, sorted)
        {
            Runs = results.Count,
            GameSeconds = results.Sum(r => r.Seconds),
            WallTime = clock.Elapsed,
            Cores = Math.Min(SimulationPool.Workers(cores), jobs.Count),
        };
        var middle = rows.Where(r => r.Skill == report.MiddleSkill).ToList();
        report.RankCorrelation = Spearman(middle.Select(r => (double)r.Order).ToArray(), middle.Select(r => r.WinRate).ToArray());
        report.NotAlwaysWon = Failing(jobs, results, j => j.Skill == 1f && j.Seed <= ProofSeeds, r => !r.Won);
        report.WonWithoutTaps = Failing(jobs, results, j => j.Skill is null, r => r.Won);
        report.NoTapSeconds = [.. jobs.Select((j, i) => (j, i)).Where(p => p.j.Skill is null).Select(p => (p.j.Level, Math.Round(results[p.i].Seconds, 1)))];
        report.WithErrors = Failing(jobs, results, _ => true, r => r.Errors > 0);
        return report;
    }

    /// <summary>Spearman's rank correlation of two equally long series, ties sharing their mean rank; 0 when either is constant.</summary>
    public static double Spearman(IReadOnlyList<double> x, IReadOnlyList<double> y)
    {
        ArgumentNullException.ThrowIfNull(x);
        ArgumentNullException.ThrowIfNull(y);
        if (x.Count != y.Count)
        {
            throw new ArgumentException("The series differ in length.", nameof(y));
        }

        var rx = Ranks(x);
        var ry = Ranks(y);
        var mx = rx.Average();
        var my = ry.Average();
        double sxy = 0, sxx = 0, syy = 0;
        for (var i = 0; i < rx.Length; i++)
        {
            sxy += (rx[i] - mx) * (ry[i] - my);
            sxx += (rx[i] - mx) * (rx[i] - mx);
            syy += (ry[i] - my) * (ry[i] - my);
        }

        return sxx == 0 || syy == 0 ? 0 : sxy / Math.Sqrt(sxx * syy);
    }

    /// <summary>The middle value, or the mean of the two middle ones; null for none.</summary>
    public static double? Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToArray();
        if (sorted.Length == 0)
        {
            return null;
        }

        var half = sorted.Length / 2;
        return sorted.Length % 2 == 1 ? sorted[half] : (sorted[half - 1] + sorted[half]) / 2;
    }

    /// <summary>The table as CSV, one row per sub-level and skill, numbers written the invariant way.</summary>
    public string ToCsv()
    {
        var csv = new StringBuilder("order,level,sub_level,skill,seeds,win_rate,median_seconds_to_win,median_wall_left,median_deals_used\n");
        foreach (var r in Rows)
        {
            csv.Append(CultureInfo.InvariantCulture, $"{r.Order},{r.Level},{r.SubLevel},{N(r.Skill)},{r.Seeds},{N(r.WinRate)},{(r.MedianSecondsToWin is { } s ? N(s) : string.Empty)},{N(r.MedianWallLeft)},{N(r.MedianDealsUsed)}\n");
        }

        return csv.ToString();
    }

    /// <summary>The table and the summary as JSON.</summary>
    public string ToJson() => JsonSerializer.Serialize(
        new
        {
            skills = Skills,
            middleSkill = MiddleSkill,
            rankCorrelation = Math.Round(RankCorrelation, 3),
            runs = Runs,
            gameSeconds = Math.Round(GameSeconds, 1),
            wallSeconds = Math.Round(WallTime.TotalSeconds, 2),
            cores = Cores,
            notAlwaysWon = NotAlwaysWon,
            wonWithoutTaps = WonWithoutTaps,
            withErrors = WithErrors,
            noTapSeconds = NoTapSeconds.ToDictionary(n => n.SubLevel, n => n.Seconds),
            rows = Rows.Select(r => new
            {
                order = r.Order,
                level = r.Level,
                subLevel = r.SubLevel,
                skill = r.Skill,
                seeds = r.Seeds,
                winRate = Math.Round(r.WinRate, 4),
                medianSecondsToWin = r.MedianSecondsToWin is { } s ? Math.Round(s, 1) : (double?)null,
                medianWallLeft = r.MedianWallLeft,
                medianDealsUsed = r.MedianDealsUsed,
            }),
        },
        new JsonSerializerOptions { WriteIndented = true });

    /// <summary>The closing lines for the terminal: the curve, the checks, the cost.</summary>
    public IEnumerable<string> Summary()
    {
        yield return string.Create(CultureInfo.InvariantCulture, $"rank correlation of win rate at skill {N(MiddleSkill)} with level order: {RankCorrelation:0.000}");
        yield return NotAlwaysWon.Count == 0
            ? $"every sub-level won at skill 1 with seeds 1 to {ProofSeeds}"
            : $"NOT always won at skill 1 with seeds 1 to {ProofSeeds}: {string.Join(", ", NotAlwaysWon)}";
        yield return WonWithoutTaps.Count == 0
            ? "every sub-level lost without a tap"
            : $"WON without a tap: {string.Join(", ", WonWithoutTaps)}";
        if (WithErrors.Count > 0)
        {
            yield return $"ERRORS logged in: {string.Join(", ", WithErrors)}";
        }

        var speed = WallTime.TotalSeconds > 0 ? GameSeconds / WallTime.TotalSeconds : 0;
        yield return string.Create(CultureInfo.InvariantCulture,
            $"{Runs} runs, {GameSeconds:0} game seconds in {WallTime.TotalSeconds:0.0} s on {Cores} cores ({speed:0} game seconds per wall second)");
    }

    private static List<SimulationResult> Matching(List<SimulationJob> jobs, IReadOnlyList<SimulationResult> results, string name, float skill, int seeds)
    {
        var runs = new List<SimulationResult>();
        for (var i = 0; i < jobs.Count; i++)
        {
            if (jobs[i].Level == name && jobs[i].Skill == skill && jobs[i].Seed <= seeds)
            {
                runs.Add(results[i]);
            }
        }

        return runs;
    }

    private static ReportRow Summarise(int order, int level, string name, float skill, List<SimulationResult> runs) => new(
        order,
        level,
        name,
        skill,
        runs.Count,
        runs.Count(r => r.Won) / (double)runs.Count,
        Median(runs.Where(r => r.Won).Select(r => r.Seconds)),
        Median(runs.Select(r => (double)r.WallHealth)) ?? 0,
        Median(runs.Select(r => (double)r.Deals)) ?? 0);

    private static List<string> Failing(List<SimulationJob> jobs, IReadOnlyList<SimulationResult> results, Func<SimulationJob, bool> which, Func<SimulationResult, bool> fails)
    {
        var names = new List<string>();
        for (var i = 0; i < jobs.Count; i++)
        {
            if (which(jobs[i]) && fails(results[i]) && !names.Contains(jobs[i].Level))
            {
                names.Add(jobs[i].Level);
            }
        }

        return names;
    }

    /// <summary>The 1-based number of the first catalogue level that lists the sub-level.</summary>
    private static int CatalogueNumber(GameContent content, string name)
    {
        var levels = content.Levels.Levels;
        for (var i = 0; i < levels.Length; i++)
        {
            if (Array.IndexOf(levels[i].subLevels, name) >= 0)
            {
                return i + 1;
            }
        }

        return 0;
    }

    private static double[] Ranks(IReadOnlyList<double> values)
    {
        var index = Enumerable.Range(0, values.Count).OrderBy(i => values[i]).ToArray();
        var ranks = new double[values.Count];
        for (var start = 0; start < index.Length;)
        {
            var end = start;
            while (end + 1 < index.Length && values[index[end + 1]] == values[index[start]])
            {
                end++;
            }

            for (var k = start; k <= end; k++)
            {
                ranks[index[k]] = ((start + end) / 2.0) + 1;
            }

            start = end + 1;
        }

        return ranks;
    }

    private static string N(double value) => value.ToString("0.####", CultureInfo.InvariantCulture);
}
