namespace Game;

/// <summary>How the desktop host behaves.</summary>
public sealed class DesktopAdSettings
{
    /// <summary>Real seconds a rewarded video plays before it counts as watched.</summary>
    public float VideoSeconds { get; set; } = 5f;

    /// <summary>No adverts drawn: a rewarded video counts as watched at the next frame.</summary>
    public bool AnswerAtOnce { get; set; }

    /// <summary>A confirmed "CleanPackageData" really deletes the save; off, it only says what it would do.</summary>
    public bool CleanPackageDataErases { get; set; }

    /// <summary>The privacy-policy page the host's "Policy" opens; empty, the host shows its own page.</summary>
    public string PolicyPage { get; set; } = "";

    /// <summary>The more-games page the host's "MoreGame" opens; empty, the host shows its own page.</summary>
    public string MoreGamesPage { get; set; } = "";

    /// <summary>Answers to the publisher controls' handshakes by host method ("SetPolicy"...);
    /// a method not listed is answered with the test value the control sent.</summary>
    public Dictionary<string, string> ControlAnswers { get; } = [];
}
