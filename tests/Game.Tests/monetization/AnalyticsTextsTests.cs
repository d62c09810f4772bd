/*
 * Pins the exact analytics strings built by AnalyticsTexts, as pairs of built and expected text
 * that one theory compares.
 */
namespace Game.Tests.Monetization;

public class AnalyticsTextsTests
{
    /// <summary>
    /// Spacing is part of each expected value: some texts end with a space after the brace, others
    /// do not, and OpenInteractiveBuilding has no space before its brace while EnterBuilding does.
    /// Tidying either side breaks the match.
    /// </summary>
    public static TheoryData<string, string> Texts => new()
    {
        { AnalyticsTexts.MissionPartComplete(1, 3), "CHECKPOINTS:{ Mission_1_Part_3 - Complete } " },
        { AnalyticsTexts.MissionComplete(2), "CHECKPOINTS:{ Mission_2 - Complete } " },
        { AnalyticsTexts.CoolCar(true), "BONUS_MISSION_EVENTS:{ Mission2 - GET COOL CAR is True } " },
        { AnalyticsTexts.CoolCar(false), "BONUS_MISSION_EVENTS:{ Mission2 - GET COOL CAR is False } " },
        { AnalyticsTexts.EnterBuilding("HOUSE"), "USER_ACTION_EVENTS:{ Open HOUSE }" },
        { AnalyticsTexts.OpenInteractiveBuilding("HOUSE"), "USER_ACTION_EVENTS:{ Open HOUSE} " },
        { AnalyticsTexts.ClickBonusPanel, "USER_ACTION_EVENTS:{ Click BonusPanel } " },
        { AnalyticsTexts.RepaintNoAd, "USER_ACTION_EVENTS:{ Repaint Car - NoAd }" },
        { AnalyticsTexts.BonusPoliceStars, "BONUS_EVENTS:{ -2 Police Stars }" },
        { AnalyticsTexts.GameTimeEnd(60, 120), "GAME_TIME_END 60-120 seconds" },
        { AnalyticsTexts.MiniMission(3, "Complete"), "MiniMission 3 Complete" },
        { AnalyticsTexts.BannerShown, "Manual banner: WAS SHOW" },
        { AnalyticsTexts.Purchase("vq_guam_Package"), "Игрок преобрел внутриигровую покупку: vq_guam_Package" },
        { AnalyticsTexts.TutorialJumpsDone, "Событие на сцене tutorial: обучение прыжкам завершено" },
    };

    /// <summary>
    /// The comparison is ordinal, so case, spaces and the Russian wording all have to agree
    /// character for character.
    /// </summary>
    [Theory]
    [MemberData(nameof(Texts))]
    public void Texts_are_sent_exactly_as_the_dashboards_expect(string built, string expected) => Assert.Equal(expected, built);
}
