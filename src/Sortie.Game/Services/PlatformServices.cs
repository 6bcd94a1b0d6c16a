using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
using Sortie.Engine.Core;

namespace Quarn;

/// <summary>
/// The outside services of one World: the publisher's services, analytics, ads mediation and attribution.
/// Each is a local stand-in unless a test or a host sets another; the publisher's reports and the
/// analytics events share one local report log.
/// </summary>
public sealed class PlatformServices
{
    private static readonly ConditionalWeakTable<World, PlatformServices> Worlds = [];

    private readonly World _world;
    private LocalReportLog? _reportLog;
    private IPublisherServices? _publisher;
    private IAnalyticsService? _analytics;
    private IAdsMediation? _ads;
    private IAttribution? _attribution;

    private PlatformServices(World world) => _world = world;

    [AllowNull]
    public IPublisherServices Publisher
    {
        get => _publisher ??= ReportLog;
        set => _publisher = value;
    }

    [AllowNull]
    public IAnalyticsService Analytics
    {
        get => _analytics ??= ReportLog;
        set => _analytics = value;
    }

    [AllowNull]
    public IAdsMediation Ads
    {
        get => _ads ??= new LocalAdsMediation(_world);
        set => _ads = value;
    }

    [AllowNull]
    public IAttribution Attribution
    {
        get => _attribution ??= new LocalAttribution(_world);
        set => _attribution = value;
    }

    /// <summary>The World's local report log, which the stand-ins of the publisher and of analytics are.</summary>
    public LocalReportLog ReportLog => _reportLog ??= new LocalReportLog(_world);

    public static PlatformServices Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return Worlds.GetValue(world, static w => new PlatformServices(w));
    }

    /// <summary>What a launch does on a phone: the local stand-ins begin starting up; services set from outside start themselves.</summary>
    public void BeginStartup()
    {
        (Ads as LocalAdsMediation)?.Begin();
        (Publisher as LocalReportLog)?.BeginCore();
    }
}
