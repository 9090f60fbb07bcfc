/*
 * Declares one callback that takes no arguments and returns nothing.
 */
namespace PlexoAdSdk;

public interface IuserInIcentivizedCallback
{
    void incentivizeUsers();
}
