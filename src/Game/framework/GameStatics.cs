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
        UserDialogMessage.ControllerUserDialogMessage.I = null;
        ControllerMessageForUser.I = null;
        ControllerHintMessage.I = null;
        SpriteData.I = null;
        BonCotrlScrN.Instance = null;
        PlayerLink.Reset();
        PlScrN.ResetStatics();
        PlCtrl.I = null;
        WlkLifeCtrlN.I = null;
        UIGamePanel.I = null;
        FreeLookCam.I = null;
        FlyingCamImproved.I = null;
        CameraSwitcher.Instance = null;
        EnemyHealCtrlN.Reset();
        HBonScN.Instance = null;
        UIControlViewer.inst = null;
        InterfaceStatics.Reset();
        CityBuilder.ResetStatics();
    }
}
