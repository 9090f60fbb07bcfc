namespace Shiftbot.Game.Menus;

/// <summary>Mission selection of the first mode.</summary>
public sealed class MissionOneSelection_220new : MissionSelectionScreen
{
    protected override string OpenKey => "Tank1";
    protected override string LogPrefix => "Open Tanks1 Level: ";
    public override string CityScene => City.CityScene.CityOne;

    /// <summary>Back to the mode screen, which stands just before this screen in the build list.</summary>
    protected override void BackKeyAction() => World.Scenes.Load(World.Scenes.ActiveIndex - 1);

    public void OnBtnLevel1() => ChooseMission(0, true);
    public void OnBtnLevel2() => ChooseMission(1, true);
    public void OnBtnLevel3() => ChooseMission(2, true);
    public void OnBtnLevel4() => ChooseMission(3, true);
    public void OnBtnLevel5() => ChooseMission(4, true);
    public void OnBtnLevel6() => ChooseMission(5, false);
}
