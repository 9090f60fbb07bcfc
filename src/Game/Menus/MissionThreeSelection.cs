using Shiftbot.Game.Mission;
using Shiftbot.Game.Services;

namespace Shiftbot.Game.Menus;

/// <summary>Mission selection of the third mode, which the unlock rules never open; its missions load at once.</summary>
public sealed class MissionThreeSelection : MissionSelectionScreen
{
    protected override string OpenKey => "Tank3";
    protected override string LogPrefix => "Open Truck1 Level: ";
    public override string CityScene => City.CityScene.CityThree;

    protected override void BackKeyAction()
    {
        // On the desktop Esc and pad B go back as the phone's back key does.
        if (World.Platform.IsPhone || World.Input.BackKeyWentUp) World.Scenes.Load(1);
    }

    public override void OnBtnBack()
    {
        Click();
        World.Scenes.Load(1);
        CustomAnalytics.Of(World).logLevelStarted("levelBackBtn", "levelSelection");
    }

    public void OnBtnLevel1() => ChooseNow(10);
    public void OnBtnLevel2() => ChooseNow(11);
    public void OnBtnLevel3() => ChooseNow(12);
    public void OnBtnLevel4() => ChooseNow(13);
    public void OnBtnLevel5() => ChooseNow(14);
    public void OnBtnLevel6() => ChooseNow(15);

    private void ChooseNow(int index)
    {
        Click();
        OnLoading();
        GlobalScripts.Of(World).CurrLevelIndex = index;
        CustomAnalytics.Of(World).logLevelStarted("LevelSelection", index.ToString());
        waitloading();
    }
}
