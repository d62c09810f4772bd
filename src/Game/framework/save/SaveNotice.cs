using Engine;

namespace Game;

/// <summary>What the player is told when the save does not reach the disk: each text as a Russian, English pair.</summary>
public static class SaveNotice
{
    public static readonly string[] CannotBeSaved = ["игру не удаётся сохранить: {0}", "the game cannot be saved: {0}"];
    public static readonly string[] RunNotSaved =
        ["Сохранение недоступно: {0}. Прогресс этой игры не будет сохранён.", "The save cannot be used: {0}. Progress in this run will not be saved."];

    public static readonly string[] Locked = ["файл сохранения занят другой программой", "the save file is in use by another program"];
    public static readonly string[] ReadOnly = ["папка данных доступна только для чтения", "the data folder is read-only"];
    public static readonly string[] DiskFull = ["диск заполнен", "the disk is full"];
    public static readonly string[] NoAccess = ["нет доступа к папке данных", "there is no access to the data folder"];
    public static readonly string[] Failing = ["диск сообщает об ошибке", "the disk reports an error"];

    public static string Text(StoreTrouble trouble)
    {
        var reason = trouble.Problem switch
        {
            StoreProblem.Locked => Locked,
            StoreProblem.ReadOnly => ReadOnly,
            StoreProblem.DiskFull => DiskFull,
            StoreProblem.NoAccess => NoAccess,
            _ => Failing,
        };
        return string.Format(Pick(trouble.RunNotSaved ? RunNotSaved : CannotBeSaved), Pick(reason));
    }

    private static string Pick(string[] pair) => pair[StaticData.RUL ? 0 : 1];
}
