using System.Globalization;
using System.Reflection;

namespace Engine;

/// <summary>Facts about the running program: version, language, data folder, quitting.</summary>
public static class Application
{
    private static readonly WorldStatic<SystemLanguage?> languageOverride = new();
    private static readonly WorldStatic<string> version = new(() => Assembly.GetEntryAssembly()?.GetName().Version?.ToString(3) ?? "1.0.0");
    private static readonly WorldStatic<string> productName = new(() => (Assembly.GetEntryAssembly()?.GetName().Name ?? "game").ToLowerInvariant());
    // Null until read or set: a folder given by the host is used without working out (and warning about) the default.
    private static readonly WorldStatic<string?> dataPath = new();
    private static readonly WorldStatic<int> targetFrameRate = new(() => 60);
    private static readonly WorldStatic<bool> keepScreenAwake = new();
    private static readonly WorldStatic<Random> random = new(() => new Random());

    public static string Version { get => version.Value; set => version.Value = value; }

    /// <summary>The folder name the program's data goes under; the executable sets its own, else the entry assembly's name.</summary>
    public static string ProductName { get => productName.Value; set => productName.Value = value; }

    /// <summary>The user's data folder: $XDG_DATA_HOME/<see cref="ProductName"/>, ~/.local/share/<see cref="ProductName"/> by default.</summary>
    public static string DataPath { get => dataPath.Value ??= DefaultDataPath(); set => dataPath.Value = value; }

    public static string DefaultDataPath()
    {
        var path = DefaultDataPath(Environment.GetEnvironmentVariable,
            () => Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify), out var warning);
        if (warning is not null) Log.Warning(warning);
        return path;
    }

    /// <summary>The data folder by the XDG rule, always an absolute path: without a usable home folder it is
    /// under the temp folder, in a folder private to the account, and <paramref name="warning"/> says which.</summary>
    internal static string DefaultDataPath(Func<string, string?> environment, Func<string?> accountHome, out string? warning, string? tempFolder = null)
    {
        warning = null;
        var xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, ProductName);
        var home = environment("HOME");
        // The account's home stands in only when HOME is not set at all.
        if (string.IsNullOrEmpty(home)) home = accountHome();
        if (!string.IsNullOrWhiteSpace(home) && Path.IsPathRooted(home) && Directory.Exists(home))
            return Path.Combine(home, ".local", "share", ProductName);
        var temp = tempFolder ?? Path.GetTempPath();
        if (!Path.IsPathRooted(temp)) temp = "/tmp";
        // The temp folder is shared: a folder of this name made by another account would let it plant or read the save.
        var named = Path.Combine(temp, ProductName + "-" + Environment.UserName);
        var fallback = PrivateFolder.Claim(named, out var refused);
        warning = $"The home folder '{home}' does not exist and XDG_DATA_HOME is not set: the save is kept in '{fallback}'" +
                  (fallback == named ? "" : $", a new private folder, because '{named}' is not private to this account ({refused})");
        return fallback;
    }

    /// <summary>Set by the executable's --lang option or a setting; null follows the system.</summary>
    public static SystemLanguage? LanguageOverride
    {
        get => languageOverride.Value;
        set => languageOverride.Value = value;
    }

    public static SystemLanguage SystemLanguage => languageOverride.Value ?? FromCulture(CultureInfo.CurrentUICulture.Name, Environment.GetEnvironmentVariable("LANG"));

    /// <summary>The language of a culture name or a LANG value ("ru_RU.UTF-8").</summary>
    public static SystemLanguage FromCulture(string? cultureName, string? langVariable = null)
    {
        string name = string.IsNullOrEmpty(cultureName) || cultureName == CultureInfo.InvariantCulture.Name ? langVariable ?? "" : cultureName;
        name = name.ToLowerInvariant();
        if (name.StartsWith("ru")) return SystemLanguage.Russian;
        if (name.StartsWith("zh")) return SystemLanguage.Chinese;
        if (name.StartsWith("en") || name is "" or "c" or "c.utf-8" or "posix") return SystemLanguage.English;
        return SystemLanguage.Other;
    }

    public static bool TryParseLanguage(string? code, out SystemLanguage language)
    {
        switch (code?.Trim().ToLowerInvariant())
        {
            case "ru": language = SystemLanguage.Russian; return true;
            case "en": language = SystemLanguage.English; return true;
            case "zh": language = SystemLanguage.Chinese; return true;
            default: language = SystemLanguage.English; return false;
        }
    }

    public static int TargetFrameRate { get => targetFrameRate.Value; set => targetFrameRate.Value = value; }

    /// <summary>Keeps the screen from sleeping (no effect on the desktop beyond the flag).</summary>
    public static bool KeepScreenAwake { get => keepScreenAwake.Value; set => keepScreenAwake.Value = value; }

    public static bool IsFocused => World.Current?.HasFocus ?? true;

    public static bool IsQuitting => World.Current?.QuitRequested ?? false;

    /// <summary>Asks the host to end the run after this frame; behaviours hear it through their quit hook.</summary>
    public static void Quit() => World.Current?.RequestQuit();

    /// <summary>The random source of the run; the executable's --seed fixes it.</summary>
    public static Random Random { get => random.Value; set => random.Value = value; }
}
