namespace Quarn;

/// <summary>
/// The publisher's services: a notice when their core has started, the splash settings, a report when
/// the game starts and one for each mission (a level) that is started, completed, failed or abandoned.
/// The start-up members have defaults, so a publisher that only takes reports never says it has started.
/// </summary>
public interface IPublisherServices
{
    /// <summary>True once <see cref="CoreInitialized"/> has been raised; a late listener asks this first.</summary>
    bool IsCoreInitialized => false;

    /// <summary>Raised once, on the main thread, when the core has started.</summary>
    event Action? CoreInitialized
    {
        add { }
        remove { }
    }

    SplashSettings GetSplashSettings() => SplashSettings.Default;

    void GameStarted();

    void MissionStarted(bool isTutorial, string missionType, string missionName, string missionId, int missionAttempt);

    void MissionCompleted(bool isTutorial, string missionType, string missionName, string missionId, int userScore, int missionAttempt, Reward? reward);

    void MissionFailed(bool isTutorial, string missionType, string missionName, string missionId, int userScore, int missionAttempt);

    void MissionAbandoned(bool isTutorial, string missionType, string missionName, string missionId, int userScore, int missionAttempt);
}
