/*
 * Switches groups of in-game UI objects on and off; each reference may be null and is then
 * skipped.
 */
using Shiftbot.Engine;

namespace Shiftbot.Game.Mission;

// Temporary surface; the dialog controller lands from the mission branch.
public sealed class GameDialogs_220_update : Component
{
    public SceneObject? GameControls, btn_Paused, timebg, vehiclecanvas, success;
    public int SuccessCalls;

    public void ClearUI()
    {
        GameControls?.SetActive(false); btn_Paused?.SetActive(false); timebg?.SetActive(false); vehiclecanvas?.SetActive(false);
    }

    public void ShowUI()
    {
        btn_Paused?.SetActive(true); timebg?.SetActive(true); GameControls?.SetActive(true);
    }

    /// <summary>
    /// Counts every call, even when success is null and nothing appears. Only GameControls is
    /// hidden, so the other UI objects stay as they were.
    /// </summary>
    public void Dia_Success()
    {
        SuccessCalls++;
        GameControls?.SetActive(false);
        success?.SetActive(true);
    }
}
