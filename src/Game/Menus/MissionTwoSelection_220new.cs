namespace Shiftbot.Game.Menus;

/// <summary>Mission selection of the second mode.</summary>
public sealed class MissionTwoSelection_220new : MissionSelectionScreen
{
    protected override string OpenKey => "Tank2";
    protected override string LogPrefix => "Open Truck2 Level: ";
    public override string CityScene => City.CityScene.CityTwo;

    protected override void BackKeyAction()
    {
        // On the desktop Esc and pad B go back as the phone's back key does.
        if (World.Platform.IsPhone || World.Input.BackKeyWentUp) World.Scenes.Load(1);
    }

    public void OnBtnLevel1() => ChooseMission(5, true);
    public void OnBtnLevel2() => ChooseMission(6, true);
    public void OnBtnLevel3() => ChooseMission(7, true);
    public void OnBtnLevel4() => ChooseMission(8, true);
    public void OnBtnLevel5() => ChooseMission(9, true);
    public void OnBtnLevel6() => ChooseMission(5, false);
}
