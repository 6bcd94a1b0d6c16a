namespace Quarn;

/// <summary>
/// The publisher's services: a report when the game starts and one for each mission (a level) that
/// is started, completed, failed or abandoned.
/// </summary>
public interface IPublisherServices
{
    void GameStarted();

    void MissionStarted(bool isTutorial, string missionType, string missionName, string missionId, int missionAttempt);

    void MissionCompleted(bool isTutorial, string missionType, string missionName, string missionId, int userScore, int missionAttempt, Reward? reward);

    void MissionFailed(bool isTutorial, string missionType, string missionName, string missionId, int userScore, int missionAttempt);

    void MissionAbandoned(bool isTutorial, string missionType, string missionName, string missionId, int userScore, int missionAttempt);
}
