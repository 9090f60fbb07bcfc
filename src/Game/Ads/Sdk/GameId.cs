/*
 * Logs its identifier on creation and stores it under "GameId".
 */
using Shiftbot.Engine;

namespace PlexoAdSdk;

public sealed class GameId : Component
{
    public string gameid = "";

    protected override void OnCreated()
    {
        Log.Debug(gameid);
        World.Keys.SetString("GameId", gameid);
    }
}
