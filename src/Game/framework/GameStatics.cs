namespace Game;

/// <summary>Puts the game's static state back to the start of a run (a new world in the same process).</summary>
internal static class GameStatics
{
    public static void Reset()
    {
        StaticData.Reset();
        TmngrScr.ResetStatics();
        GameController.ResetStatics();
        SceneLoadAnalytics.ResetStatics();
        ObjPoolScrN.ResetStatics();
        GlobalEventInGame.SetDefault();
        TimCtrlN.Instance = null;
        SavDatCtrlN.I = null;
        GameMenu.Instance = null;
        GameMenu.UICamera = null;
        AdGenerator.I = null;
        PromoSDK.I = null;
        ADSS.ADTypeNum = 0;
        TestTimeThisMission.time = 0f;
        InterfaceStatics.Reset();
        CityBuilder.ResetStatics();
    }
}
