namespace Quarn;

/// <summary>
/// One line of the designer's report: how one sub-level went at one skill over its seeds. Order counts the
/// sub-levels across the catalogue from 1; Level is the catalogue level's number as the player sees it first.
/// </summary>
public sealed record ReportRow(
    int Order,
    int Level,
    string SubLevel,
    float Skill,
    int Seeds,
    double WinRate,
    double? MedianSecondsToWin,
    double MedianWallLeft,
    double MedianDealsUsed);
