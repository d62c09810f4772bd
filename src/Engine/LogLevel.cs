using System.Diagnostics;

namespace Engine;

public enum LogLevel { Debug, Info, Warning, Error }
