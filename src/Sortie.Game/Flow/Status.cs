/*
 * Readiness a Singleton carries, starting at Wait and changed through SetStatus.
 */
namespace Quarn;

public enum Status
{
    Wait = 0,
    Ready = 1,
}
